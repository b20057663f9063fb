/*
 * Holds an object's components and its own active flag, and turns changes of effective activity
 * into Lifecycle calls. An object is effectively active when it is not destroyed and its own flag
 * and those of all its ancestors are on. SetActive and Transform.SetParent read that state before
 * their change and pass it to HierarchyActivationChanged, which walks the subtree only if the
 * state really flipped. Component lookups skip destroyed components, which can still be in the
 * list.
 */
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Tidepool.Engine;

/// <summary>
/// A named thing in a scene: a transform in the object tree plus the components that give it behaviour.
/// Made through <see cref="Player.CreateObject"/>; belongs to one player and one scene.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Player player, string name, bool withRectTransform)
    {
        Player = player;
        Name = name;
        Transform = withRectTransform ? new RectTransform(this) : new Transform(this);
    }

    public Player Player { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The rectangle transform of an interface object, or null for an ordinary object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public LoadedScene? Scene { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Computed up the parent chain on every read; a root has no parent to ask and counts as having
    /// an active one.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>True once the object was destroyed; a destroyed object must not be used any more.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a deferred destroy until the end of the frame, when it is destroyed.</summary>
    public bool IsMarkedForDestruction { get; internal set; }

    public override string ToString() => $"{Name} (SceneObject)";

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        // Must be read before the flag changes, or the comparison afterwards would see no
        // difference and no component would be told.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyActivationChanged(wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.");
        }
        // With nonPublic, a private parameterless constructor works too; a type without a
        // parameterless one makes CreateInstance throw.
        return Attach((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>
    /// Returns the first match in the order components were added. T may be an interface, since the
    /// constraint asks only for a reference type.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller reusing a list clears it first;
    /// GetComponentsInChildren relies on this to gather a whole subtree.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object's component of type T, or the first one found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Stopping here drops the whole subtree, since nothing below an inactive object is active.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Adds this object's matches before those of its children, depth-first.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object itself and, unlike the searches downwards, ignores whether objects
    /// are active.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Sets the owner and lists the component before activating it, so code run by the activation
    /// can already reach its object and siblings. On an inactive object the activation waits until
    /// ApplyActivation reaches it.
    /// </summary>
    private Component Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to {Name}: the object was destroyed.");
        }
        component.SceneObject = this;
        _components.Add(component);
        if (ActiveInHierarchy)
        {
            Player.Lifecycle.Activate(component);
        }
        return component;
    }

    /// <summary>
    /// Only takes the component off the list; it does not deactivate it.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Expects the effective state from before the change. Switching off a child of an inactive
    /// parent gives false before and after, so nothing is called.
    /// </summary>
    internal void HierarchyActivationChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (isActive == wasActive)
        {
            return;
        }
        ApplyActivation(isActive);
    }

    private void ApplyActivation(bool active)
    {
        // Indexed with Count read each round, because activation may add components, and a foreach
        // would throw when the list changes.
        for (var i = 0; i < _components.Count; i++)
        {
            if (active)
            {
                Player.Lifecycle.Activate(_components[i]);
            }
            else
            {
                Player.Lifecycle.Deactivate(_components[i]);
            }
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            // Children whose own flag is off stay inactive whatever their parents do.
            var child = Transform.GetChild(i).SceneObject;
            if (child._activeSelf)
            {
                child.ApplyActivation(active);
            }
        }
    }

    /// <summary>
    /// Updates the scene reference through the whole subtree but leaves the scene's root list
    /// alone; SetParent and PlaceInScene keep that list in step.
    /// </summary>
    internal void MoveToScene(LoadedScene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.MoveToScene(scene);
        }
    }

    internal void PlaceInScene(LoadedScene scene)
    {
        MoveToScene(scene);
        scene.AddRoot(this);
    }
}
