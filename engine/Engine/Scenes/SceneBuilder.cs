/*
 * Turns a read document into live objects in two passes over the same node tree. BuildInactive
 * makes each root, switches it off and places it, then Fill recurses to add components and
 * children, recording each one in BuiltObjects under its node's Index. Only then does SetFields
 * walk the tree again and build the values, which may look up anything recorded in the first pass.
 * A component or field that throws is logged and skipped, and the build carries on. Activate comes
 * last and needs the same document, because it pairs roots with document.Roots by position.
 */
using System.Reflection;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// Makes the objects of a read document. The whole tree is made inactive with every component and field
/// set; <see cref="Activate"/> then turns the roots on, so creation callbacks run in document order and see
/// their references already set.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>
    /// Builds the document's root objects, inactive, as roots of <paramref name="scene"/>, or under
    /// <paramref name="parent"/>, or else as roots of the active scene.
    /// </summary>
    public static SceneObject[] BuildInactive(Player player, SceneDocument document, LoadedScene? scene, Transform? parent)
    {
        // Sized by the document's counts, since each node's Index is its slot here. A component
        // slot stays null when that component could not be made.
        var built = new BuiltObjects(new SceneObject[document.ObjectCount], new Component?[document.ComponentCount]);
        var roots = new SceneObject[document.Roots.Count];
        for (var i = 0; i < roots.Length; i++)
        {
            var root = new SceneObject(player, document.Roots[i].Name, document.Roots[i].IsRect);
            // Off before anything is attached: components and children added under an active root
            // could get their creation callbacks while their fields are still unset.
            root.SetActive(false);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPosition: false);
            }
            else
            {
                root.PlaceInScene(scene ?? player.Scenes.Active);
            }
            Fill(root, document.Roots[i], document, built);
            roots[i] = root;
        }
        // A separate loop, because a field under the first root may refer to an object under the
        // second, whose slot is empty until all roots are filled.
        foreach (var node in document.Roots)
        {
            SetFields(node, document, built, player.Log);
        }
        return roots;
    }

    /// <summary>Turns the built roots on as the document says, running creation callbacks of everything active.</summary>
    public static void Activate(SceneObject[] roots, SceneDocument document)
    {
        for (var i = 0; i < roots.Length; i++)
        {
            // A root the document marks inactive simply stays off. Children got their own flags in
            // Fill, so only the roots need switching.
            roots[i].SetActive(document.Roots[i].Active);
        }
    }

    private static void Fill(SceneObject target, ObjectNode node, SceneDocument document, BuiltObjects built)
    {
        built.Objects[node.Index] = target;
        target.Tag = node.Tag;
        target.Layer = node.Layer;
        var transform = target.Transform;
        // A null in the node means the document gave no value, so the transform keeps the one it
        // was created with.
        transform.LocalPosition = node.Position ?? transform.LocalPosition;
        transform.LocalRotation = node.Rotation ?? transform.LocalRotation;
        transform.LocalScale = node.Scale ?? transform.LocalScale;
        if (target.RectTransform is { } rect)
        {
            rect.AnchorMin = node.AnchorMin ?? rect.AnchorMin;
            rect.AnchorMax = node.AnchorMax ?? rect.AnchorMax;
            rect.Pivot = node.Pivot ?? rect.Pivot;
            rect.AnchoredPosition = node.AnchoredPosition ?? rect.AnchoredPosition;
            rect.SizeDelta = node.SizeDelta ?? rect.SizeDelta;
        }
        foreach (var component in node.Components)
        {
            try
            {
                built.Components[component.Index] = target.AddComponent(component.Type);
            }
            catch (Exception error)
            {
                // The slot in built.Components stays null, which is how SetFields knows to pass
                // over this component's fields.
                target.Player.Log.Error($"{document.DocumentName}: {node}: component {component.Type.Name} could not be made: {Reason(error)}");
            }
        }
        foreach (var childNode in node.Children)
        {
            var child = new SceneObject(target.Player, childNode.Name, childNode.IsRect);
            child.Transform.SetParent(transform, keepWorldPosition: false);
            // The child's own flag can be set at once, because the root above it is still off and
            // holds the whole branch inactive.
            child.SetActive(childNode.Active);
            Fill(child, childNode, document, built);
        }
    }

    private static void SetFields(ObjectNode node, SceneDocument document, BuiltObjects built, DebugLog log)
    {
        foreach (var component in node.Components)
        {
            if (built.Components[component.Index] is not { } target)
            {
                continue;
            }
            foreach (var field in component.Fields)
            {
                try
                {
                    // Building the value sits inside the try as well, so a failure there or in the
                    // setter costs this one field and the next is still set.
                    field.Member.SetValue(target, field.Value.Build(built));
                }
                catch (Exception error)
                {
                    log.Warning($"{document.DocumentName}: {node}, {component.Type.Name}.{field.Path}: could not be set: {Reason(error)}");
                }
            }
        }
        foreach (var child in node.Children)
        {
            SetFields(child, document, built, log);
        }
    }

    /// <summary>
    /// Reflection wraps what a constructor or setter throws in a TargetInvocationException whose
    /// own message says nothing of the cause, so the inner message is preferred.
    /// </summary>
    private static string Reason(Exception error) => (error as TargetInvocationException)?.InnerException?.Message ?? error.Message;
}
