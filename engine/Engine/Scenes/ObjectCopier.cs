/*
 * Builds a live duplicate of an object tree in two passes over one copier instance, which is made
 * per copy and holds that copy's state. CopyTree first makes the objects and components and
 * records which copy belongs to which original. CopyFields then sets the member values, when even
 * a reference to an object late in the tree finds its copy. CopyValue decides per value whether to
 * remap, duplicate or share it, and recurses through CopyArray and CopyMembers.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// Copies an object tree with its components. The members a document can set are copied; values that
/// refer to an object, transform or component inside the copied tree point at its copy (inside arrays,
/// lists and nested values too), anything outside keeps its target. Arrays, lists, nested plain classes
/// and structs are copied; other reference values (assets, strings) are shared.
/// </summary>
internal sealed class ObjectCopier
{
    /// <summary>
    /// Shared by all copiers, hence concurrent; the answer depends only on the struct type, so
    /// entries never go stale.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> s_structsHoldingReferences = new();

    private readonly Player _player;
    /// <summary>
    /// Keyed by identity, so two distinct originals that compare equal still get separate copies.
    /// Besides the tree's own parts it collects nested plain class instances met in CopyValue.
    /// </summary>
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> _components = [];

    private ObjectCopier(Player player)
    {
        _player = player;
    }

    /// <summary>The copy sits under <paramref name="parent"/>, or else is a root of the active scene.</summary>
    public static SceneObject Copy(Player player, SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Player != player)
        {
            throw new ArgumentException($"{original.Name} belongs to another player.", nameof(original));
        }
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy {original.Name}: it was destroyed.");
        }
        var copier = new ObjectCopier(player);
        var copy = new SceneObject(player, original.Name, original.RectTransform is not null);
        // Kept inactive until the fields are set; the original's own flag is restored as the last
        // step.
        copy.SetActive(false);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPosition: false);
        }
        else
        {
            copy.PlaceInScene(player.Scenes.Active);
        }
        copier.CopyTree(original, copy);
        copier.CopyFields();
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    /// <summary>
    /// Expects the copy to be attached already and fills it in, then recurses into the children.
    /// </summary>
    private void CopyTree(SceneObject original, SceneObject copy)
    {
        _copies[original] = copy;
        _copies[original.Transform] = copy.Transform;
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        if (original.RectTransform is { } from && copy.RectTransform is { } to)
        {
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.AnchoredPosition = from.AnchoredPosition;
            to.SizeDelta = from.SizeDelta;
        }
        foreach (var component in original.Components)
        {
            // A component skipped here, or failing below, gets no entry in the map, so references
            // to it keep pointing at the original.
            if (component.IsDestroyed)
            {
                continue;
            }
            try
            {
                var made = copy.AddComponent(component.GetType());
                _copies[component] = made;
                _components.Add((component, made));
            }
            catch (Exception error)
            {
                _player.Log.Error($"Copy of {original.Name}: component {component.GetType().Name} could not be made: {Reason(error)}");
            }
        }
        foreach (var child in original.Transform.Children)
        {
            var childCopy = new SceneObject(_player, child.SceneObject.Name, child.SceneObject.RectTransform is not null);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPosition: false);
            childCopy.SetActive(child.SceneObject.ActiveSelf);
            CopyTree(child.SceneObject, childCopy);
        }
    }

    private void CopyFields()
    {
        foreach (var (original, copy) in _components)
        {
            foreach (var member in SceneMembers.Of(original.GetType()).All)
            {
                // Caught per member, so one failing setter leaves the component's other members to
                // be copied.
                try
                {
                    member.SetValue(copy, CopyValue(member.GetValue(original)));
                }
                catch (Exception error)
                {
                    _player.Log.Warning($"Copy of {original.Name}: {original.GetType().Name}.{member.Name} could not be copied: {Reason(error)}");
                }
            }
        }
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null or string:
                return value;
            case SceneObject or Transform or Component:
                // With a child B copied to B2, a field holding B yields B2; a field holding an
                // object outside the tree finds no entry and yields that object itself.
                return _copies.GetValueOrDefault(value, value);
            case Array array:
                return CopyArray(array);
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            // The count is only the initial capacity; the new list starts empty and is filled by
            // Add.
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item));
            }
            return copy;
        }
        if (type.IsValueType)
        {
            // Boxing already made a copy of the struct; only references inside it need remapping.
            return HoldsReferences(type) ? CopyMembers(value, value) : value;
        }
        if (SceneMembers.IsPlainClass(type))
        {
            if (_copies.TryGetValue(value, out var earlier))
            {
                return earlier;
            }
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            // Recorded before its members are copied, so a node whose member leads back to itself
            // finds this copy instead of recursing forever. Two members sharing one instance also
            // share one copy.
            _copies[value] = copy;
            return CopyMembers(value, copy);
        }
        return value;
    }

    private Array CopyArray(Array array)
    {
        var copy = (Array)array.Clone();
        var element = array.GetType().GetElementType()!;
        // The clone is shallow, which is enough for an int[]; a SceneObject[] needs each element
        // remapped.
        if (array.Rank == 1 && (!element.IsValueType || HoldsReferences(element)))
        {
            for (var i = 0; i < copy.Length; i++)
            {
                copy.SetValue(CopyValue(copy.GetValue(i)), i);
            }
        }
        return copy;
    }

    /// <summary>
    /// An exception here travels up to CopyFields, so a failure deep in a nested value costs the
    /// whole component member. For structs both arguments are the same box, changed in place.
    /// </summary>
    private object CopyMembers(object original, object copy)
    {
        foreach (var member in SceneMembers.Of(original.GetType()).All)
        {
            member.SetValue(copy, CopyValue(member.GetValue(original)));
        }
        return copy;
    }

    /// <summary>
    /// A struct of two floats gives false, one with a string field true. Comparing with the type
    /// itself ends the recursion at primitives, since an int's only instance field is again an int.
    /// </summary>
    private static bool HoldsReferences(Type structType) =>
        s_structsHoldingReferences.GetOrAdd(structType, static type =>
            type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(field => !field.FieldType.IsValueType || (field.FieldType != type && HoldsReferences(field.FieldType))));

    /// <summary>
    /// Reflection wraps what an invoked member throws, and the wrapper's own message does not tell
    /// the cause.
    /// </summary>
    private static string Reason(Exception error) => (error as TargetInvocationException)?.InnerException?.Message ?? error.Message;
}
