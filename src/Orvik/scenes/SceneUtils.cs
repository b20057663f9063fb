using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Physics;
using Tidepool.Engine.Render;

namespace Orvik;

/// <summary>
/// Operations over the scene graph for game code: searching the hierarchy, finding components above or below an
/// object, switching renderers and colliders, fitting a box collider to two corners and making a bone object.
/// Forms for a component work on the component's own object. A missing object gives null, false or nothing.
/// </summary>
public static class SceneUtils
{
    /// <summary>Sets the render queue of the material of every renderer in the object and below it (active ones).</summary>
    public static void SetRenderQueue(SceneObject? go, int renderQueue)
    {
        foreach (var renderer in Below<Renderer>(go, includeInactive: false))
        {
            renderer.Material?.RenderQueue = renderQueue;
        }
    }

    /// <summary>Depth-first, the object itself first, then each child in order: the first named exactly <paramref name="name"/>.</summary>
    public static SceneObject? FindChild(SceneObject? go, string name) => FindDepthFirst(go, o => string.Equals(o.Name, name, StringComparison.Ordinal));

    /// <summary>As <see cref="FindChild"/>, for the first whose name contains <paramref name="text"/>, ignoring case.</summary>
    public static SceneObject? FindChildBySubstring(SceneObject? go, string text) => FindDepthFirst(go, o => o.Name.Contains(text, StringComparison.OrdinalIgnoreCase));

    public static Transform? FindFirstChild(Transform? transform) => transform is { ChildCount: > 0 } ? transform.GetChild(0) : null;

    /// <summary>True when <paramref name="ancestor"/> is <paramref name="descendant"/> or one of its parents.</summary>
    public static bool IsAncestorOf(SceneObject? ancestor, SceneObject? descendant) => IsAncestor(ancestor?.Transform, descendant?.Transform);

    public static bool IsAncestorOf(Component? ancestor, Component? descendant) => IsAncestor(ancestor?.Transform, descendant?.Transform);

    /// <summary>True when the two are the same object or <paramref name="descendant"/> lies below <paramref name="ancestor"/>.</summary>
    public static bool IsDescendantOf(SceneObject? descendant, SceneObject? ancestor) => IsBelow(descendant?.Transform, ancestor?.Transform);

    public static bool IsDescendantOf(Component? descendant, Component? ancestor) => IsBelow(descendant?.Transform, ancestor?.Transform);

    public static bool IsDescendantOf(SceneObject? descendant, Component? ancestor) => IsBelow(descendant?.Transform, ancestor?.Transform);

    public static bool IsDescendantOf(Component? descendant, SceneObject? ancestor) => IsBelow(descendant?.Transform, ancestor?.Transform);

    /// <summary>The first T upwards, starting with the parent (never the object itself).</summary>
    public static T? FindComponentInParents<T>(SceneObject? go)
        where T : class => FirstUpwards<T>(go?.Transform.Parent);

    public static T? FindComponentInParents<T>(Component? component)
        where T : class => FirstUpwards<T>(component?.Transform.Parent);

    /// <summary>The first T upwards, starting with the object itself.</summary>
    public static T? FindComponentInThisOrParents<T>(SceneObject? go)
        where T : class => FirstUpwards<T>(go?.Transform);

    public static T? FindComponentInThisOrParents<T>(Component? component)
        where T : class => FirstUpwards<T>(component?.Transform);

    /// <summary>For each direct child in order, the first T in it or below it (active ones); the object itself is never searched.</summary>
    public static T? GetComponentInChildrenOnly<T>(SceneObject? go)
        where T : class
    {
        if (go is null)
        {
            return null;
        }
        foreach (var child in go.Transform.Children)
        {
            if (child.SceneObject.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public static T? GetComponentInChildrenOnly<T>(Component? component)
        where T : class => GetComponentInChildrenOnly<T>(component?.SceneObject);

    /// <summary>Every T in the direct children and below them, child by child; the object itself is never searched.</summary>
    public static T[] GetComponentsInChildrenOnly<T>(SceneObject? go, bool includeInactive = false)
        where T : class
    {
        if (go is null)
        {
            return [];
        }
        var found = new List<T>();
        foreach (var child in go.Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(found, includeInactive);
        }
        return [.. found];
    }

    public static T[] GetComponentsInChildrenOnly<T>(Component? component, bool includeInactive = false)
        where T : class => GetComponentsInChildrenOnly<T>(component?.SceneObject, includeInactive);

    /// <summary>The root of the object's hierarchy (the object itself when it has no parent).</summary>
    public static SceneObject? FindTopParent(SceneObject? go) => go?.Transform.Root.SceneObject;

    public static SceneObject? FindTopParent(Component? component) => FindTopParent(component?.SceneObject);

    /// <summary>The first active object with that tag, the object itself first, then depth-first below it.</summary>
    public static SceneObject? FindChildByTag(SceneObject? go, string tag) =>
        FindDepthFirst(go, o => o.Tag == tag, activeOnly: true);

    /// <summary>Switches every renderer in the object and below it (inactive objects too with <paramref name="includeInactive"/>).</summary>
    public static void EnableRenderers(SceneObject? go, bool enabled, bool includeInactive = false)
    {
        foreach (var renderer in Below<Renderer>(go, includeInactive))
        {
            renderer.Enabled = enabled;
        }
    }

    public static void EnableRenderers(Component? component, bool enabled, bool includeInactive = false) =>
        EnableRenderers(component?.SceneObject, enabled, includeInactive);

    /// <summary>Switches every collider in the object and below it (active ones).</summary>
    public static void EnableColliders(SceneObject? go, bool enabled)
    {
        foreach (var collider in Below<Collider>(go, includeInactive: false))
        {
            collider.Enabled = enabled;
        }
    }

    public static void EnableColliders(Component? component, bool enabled) => EnableColliders(component?.SceneObject, enabled);

    /// <summary>For the object and, recursively, each child (inactive ones too): its first collider and first renderer.</summary>
    public static void EnableRenderersAndColliders(SceneObject? go, bool enabled)
    {
        if (go is null)
        {
            return;
        }
        go.GetComponent<Collider>()?.Enabled = enabled;
        go.GetComponent<Renderer>()?.Enabled = enabled;
        foreach (var child in go.Transform.Children)
        {
            EnableRenderersAndColliders(child.SceneObject, enabled);
        }
    }

    public static void EnableRenderersAndColliders(Component? component, bool enabled) => EnableRenderersAndColliders(component?.SceneObject, enabled);

    /// <summary>
    /// Fits the object's box collider between two world corners, in either order: the centre is their midpoint
    /// and the size their per-axis distance, both in the object's own space. Nothing without a box collider.
    /// </summary>
    public static void ResizeBoxCollider(Component? component, Vector3 corner, Vector3 oppositeCorner)
    {
        if (component?.SceneObject.GetComponent<BoxCollider>() is not { } box)
        {
            return;
        }
        var a = box.Transform.InverseTransformPoint(corner);
        var b = box.Transform.InverseTransformPoint(oppositeCorner);
        box.Center = (a + b) / 2;
        box.Size = Vector3.Abs(a - b);
    }

    public static void ResizeBoxCollider(SceneObject? go, Vector3 corner, Vector3 oppositeCorner) =>
        ResizeBoxCollider(go?.GetComponent<Collider>(), corner, oppositeCorner);

    /// <summary>Fits the box collider between the world positions of two objects.</summary>
    public static void ResizeBoxCollider(Component? component, SceneObject corner, SceneObject oppositeCorner) =>
        ResizeBoxCollider(component, corner.Transform.Position, oppositeCorner.Transform.Position);

    public static void ResizeBoxCollider(SceneObject? go, SceneObject corner, SceneObject oppositeCorner) =>
        ResizeBoxCollider(go, corner.Transform.Position, oppositeCorner.Transform.Position);

    public static void ResizeBoxCollider(Component? component, Component corner, Component oppositeCorner) =>
        ResizeBoxCollider(component, corner.Transform.Position, oppositeCorner.Transform.Position);

    public static void ResizeBoxCollider(SceneObject? go, Component corner, Component oppositeCorner) =>
        ResizeBoxCollider(go, corner.Transform.Position, oppositeCorner.Transform.Position);

    /// <summary>Fits the box collider to a world box: its minimum and maximum are the corners.</summary>
    public static void ResizeBoxCollider(Component? component, Bounds bounds) => ResizeBoxCollider(component, bounds.Min, bounds.Max);

    public static void ResizeBoxCollider(SceneObject? go, Bounds bounds) => ResizeBoxCollider(go, bounds.Min, bounds.Max);

    /// <summary>A new object named after the template with "Bone" after it, beside the template (same parent, same local place).</summary>
    public static Transform CreateBone(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var source = template.Transform;
        var bone = template.Player.CreateObject(template.Name + "Bone", source.Parent).Transform;
        (bone.LocalPosition, bone.LocalRotation, bone.LocalScale) = (source.LocalPosition, source.LocalRotation, source.LocalScale);
        return bone;
    }

    public static Transform CreateBone(Component template) => CreateBone(template.SceneObject);

    /// <summary>Kept for game code written against editor hide flags; the player has none, so it does nothing.</summary>
    public static void SetHideFlags(object? obj, int flags)
    {
    }

    private static SceneObject? FindDepthFirst(SceneObject? node, Func<SceneObject, bool> match, bool activeOnly = false)
    {
        if (node is null || (activeOnly && !node.ActiveInHierarchy))
        {
            return null;
        }
        if (match(node))
        {
            return node;
        }
        foreach (var child in node.Transform.Children)
        {
            if (FindDepthFirst(child.SceneObject, match, activeOnly) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static bool IsAncestor(Transform? ancestor, Transform? descendant)
    {
        for (var t = descendant; t is not null && ancestor is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsBelow(Transform? descendant, Transform? ancestor)
    {
        if (descendant is null || ancestor is null)
        {
            return false;
        }
        if (descendant == ancestor)
        {
            return true;
        }
        foreach (var child in ancestor.Children)
        {
            if (IsBelow(descendant, child))
            {
                return true;
            }
        }
        return false;
    }

    private static T? FirstUpwards<T>(Transform? start)
        where T : class
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static List<T> Below<T>(SceneObject? go, bool includeInactive)
        where T : class
    {
        var found = new List<T>();
        go?.GetComponentsInChildren(found, includeInactive);
        return found;
    }
}
