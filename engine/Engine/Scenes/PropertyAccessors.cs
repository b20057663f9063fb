using System.Reflection;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// Typed delegates for the getter and setter of a class's property, wrapped to take and return objects. Calling a
/// property through reflection more than once makes the runtime compile a call stub for it, fully optimised, on
/// the calling thread; a scene load sets many properties a few times each, and those stubs were a good part of
/// applying a scene. The delegates need only the small wrapper below, shared by all reference types.
/// </summary>
internal sealed class PropertyAccessors
{
    private static readonly MethodInfo s_make = typeof(PropertyAccessors).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    private PropertyAccessors(Func<object, object?> get, Action<object, object?> set)
    {
        Get = get;
        Set = set;
    }

    public Func<object, object?> Get { get; }

    public Action<object, object?> Set { get; }

    /// <summary>
    /// Whether the property can have them. Reflection stays for a property of a struct (whose boxed target is changed
    /// in place), one without a public getter and setter, and one whose type cannot be a type argument.
    /// </summary>
    public static bool Suit(PropertyInfo property) =>
        property.DeclaringType is { IsValueType: false, ContainsGenericParameters: false }
        && property.GetGetMethod() is not null && property.GetSetMethod() is not null
        && !property.PropertyType.IsByRef && !property.PropertyType.IsPointer && !property.PropertyType.IsByRefLike;

    /// <summary>The accessors of a property that <see cref="Suit"/> accepts.</summary>
    // Made through a delegate to the generic maker, not through reflection, which would compile a stub for each
    // pair of types it is called with twice.
    public static PropertyAccessors For(PropertyInfo property) =>
        s_make.MakeGenericMethod(property.DeclaringType!, property.PropertyType)
            .CreateDelegate<Func<PropertyInfo, PropertyAccessors>>()(property);

    // A value of another type goes through reflection, which widens primitives as it always did or refuses the value.
    private static PropertyAccessors Make<TTarget, TValue>(PropertyInfo property)
        where TTarget : class
    {
        var get = property.GetGetMethod()!.CreateDelegate<Func<TTarget, TValue>>();
        var set = property.GetSetMethod()!.CreateDelegate<Action<TTarget, TValue>>();
        object? Get(object target) => get((TTarget)target);
        void Set(object target, object? value)
        {
            switch (value)
            {
                case null:
                    set((TTarget)target, default!);
                    break;
                case TValue typed:
                    set((TTarget)target, typed);
                    break;
                default:
                    property.SetValue(target, value);
                    break;
            }
        }
        return new PropertyAccessors(Get, Set);
    }
}
