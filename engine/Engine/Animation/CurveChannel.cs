/*
 * Gives animation curves one way to read and write a float, whatever it belongs to. Find splits a
 * property text into owner and member and picks the channel: TransformChannel for an axis of
 * position, scale or Euler angles, MemberChannel for a public float of a component. ClipBinding
 * looks channels up once when it ties a clip to its objects, then calls Set, and also Get when it
 * blends, as it samples. A channel holds on to its transform or component, so it serves that one
 * object only.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Tidepool.Engine.Animation;

/// <summary>One float an animation curve drives: a transform axis or a float member of a component.</summary>
internal abstract class CurveChannel
{
    public abstract float Get();

    public abstract void Set(float value);

    /// <summary>The channel for a property text on a target, or null when the target has no such value.</summary>
    public static CurveChannel? Find(Transform target, string property)
    {
        // "LocalPosition.x" splits into the owner "LocalPosition" and the member "x".
        var dot = property.LastIndexOf('.');
        // Rejects a text with no dot, with nothing before its only dot, or with nothing after the
        // last one.
        if (dot <= 0 || dot == property.Length - 1)
        {
            return null;
        }
        var owner = property[..dot];
        var member = property[(dot + 1)..];
        var axis = member switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
        var kind = owner switch
        {
            "LocalPosition" => TransformValue.Position,
            "LocalScale" => TransformValue.Scale,
            "LocalEulerAngles" => TransformValue.Euler,
            _ => (TransformValue?)null,
        };
        // Transform names are settled before components are searched: "LocalScale.w" gives null
        // here and is not tried as a component member.
        if (kind is { } transformValue)
        {
            return axis < 0 ? null : new TransformChannel(target, transformValue, axis);
        }
        foreach (var component in target.SceneObject.Components)
        {
            // Matches the short name of the runtime type, so a base class name does not match. The
            // first component of that type decides, even when it lacks the member.
            if (component.GetType().Name == owner)
            {
                return MemberChannel.Create(component, member);
            }
        }
        return null;
    }

    internal enum TransformValue
    {
        Position,
        Scale,
        Euler,
    }

    private sealed class TransformChannel(Transform target, TransformValue value, int axis) : CurveChannel
    {
        public override float Get() => Axis(Read(), axis);

        public override void Set(float number)
        {
            // Reads the whole vector first so that the other two axes keep their values when one
            // is written.
            var vector = Read();
            vector[axis] = number;
            switch (value)
            {
                case TransformValue.Position:
                    target.LocalPosition = vector;
                    break;
                case TransformValue.Scale:
                    target.LocalScale = vector;
                    break;
                default:
                    target.LocalRotation = EulerAngles.ToQuaternion(vector);
                    break;
            }
        }

        /// <summary>
        /// Euler angles are worked out from the rotation on each read, with x between -90 and 90,
        /// so Get may describe the same rotation in other numbers than Set was given: (120, 0, 0)
        /// can read back as (60, 180, 180).
        /// </summary>
        private Vector3 Read() => value switch
        {
            TransformValue.Position => target.LocalPosition,
            TransformValue.Scale => target.LocalScale,
            _ => EulerAngles.FromQuaternion(target.LocalRotation),
        };

        private static float Axis(Vector3 vector, int index) => vector[index];
    }

    private sealed class MemberChannel(Component owner, Func<object, float> get, Action<object, float> set) : CurveChannel
    {
        public override float Get() => get(owner);

        public override void Set(float value) => set(owner, value);

        public static MemberChannel? Create(Component owner, string name)
        {
            var type = owner.GetType();
            // Takes a public instance float field that is not readonly, else a float property with
            // both a getter and a setter. An int or double member gives null, because the compiled
            // delegates below work on float alone.
            MemberInfo? member = type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { FieldType: var fieldType } field && fieldType == typeof(float) && !field.IsInitOnly
                ? field
                : type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { PropertyType: var propertyType, CanRead: true, CanWrite: true } property && propertyType == typeof(float)
                    ? property
                    : null;
            if (member is null)
            {
                return null;
            }
            // Compiling costs time once per channel, after which sampling runs plain delegates
            // without reflection or boxing.
            var instance = Expression.Parameter(typeof(object));
            var number = Expression.Parameter(typeof(float));
            var access = Expression.MakeMemberAccess(Expression.Convert(instance, type), member);
            var getter = Expression.Lambda<Func<object, float>>(access, instance).Compile();
            // The same access expression that the getter reads serves here as the target of the
            // assignment.
            var setter = Expression.Lambda<Action<object, float>>(Expression.Assign(access, number), instance, number).Compile();
            return new MemberChannel(owner, getter, setter);
        }
    }
}
