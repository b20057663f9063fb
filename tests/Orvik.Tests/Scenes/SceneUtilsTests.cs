/*
 * Checks the SceneUtils helpers that search an object tree, switch renderers and colliders, fit
 * box colliders and create bones. The constructor builds the tree anew for each test case, and the
 * tests reach into it by path with Find and turn results back into paths with PathOf. The hand
 * branch is inactive, and "Sword" and "sword" differ only in case, so a search that treats
 * activity, letter case or order differently gives another object.
 */
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Physics;
using Tidepool.Engine.Render;

namespace Tidepool.Orvik.Tests.Scenes;

public sealed class SceneUtilsTests : IDisposable
{
    private readonly Player _player = new(new PlayerSetup { TimeSource = new SteppedTimeSource(0.1), Console = TextWriter.Null });
    private readonly SceneObject _root;

    // root
    // ├─ arm (tag Limb, box collider)
    // │  └─ hand (renderer, inactive)
    // │     └─ Sword (renderer)
    // ├─ leg (tag Limb, box collider)
    // └─ sword (renderer, sphere collider)
    public SceneUtilsTests()
    {
        _root = Make("root", null);
        var arm = Make("arm", _root);
        arm.Tag = "Limb";
        arm.AddComponent<BoxCollider>();
        var hand = Make("hand", arm);
        hand.AddComponent<ShapeRenderer>().Material = new Material();
        Make("Sword", hand).AddComponent<ShapeRenderer>().Material = new Material();
        // Takes Sword out of the active tree along with its parent, though Sword itself is not
        // switched off.
        hand.SetActive(false);
        var leg = Make("leg", _root);
        leg.Tag = "Limb";
        leg.AddComponent<BoxCollider>();
        var sword = Make("sword", _root);
        sword.AddComponent<ShapeRenderer>().Material = new Material();
        sword.AddComponent<SphereCollider>();
    }

    public void Dispose() => _player.Dispose();

    [Fact]
    public void Children_are_found_depth_first_with_the_object_itself_first()
    {
        Assert.Same(_root, SceneUtils.FindChild(_root, "root"));
        // Name lookup respects case and enters inactive branches. The substring search ignores
        // case, so "WOR" fits both swords and the depth-first order decides for the one under
        // hand.
        Assert.Equal("arm/hand/Sword", PathOf(SceneUtils.FindChild(_root, "Sword")));
        Assert.Equal("sword", PathOf(SceneUtils.FindChild(_root, "sword")));
        Assert.Equal("arm/hand/Sword", PathOf(SceneUtils.FindChildBySubstring(_root, "WOR")));
        Assert.Null(SceneUtils.FindChild(_root, "tail"));
        Assert.Equal("arm", PathOf(SceneUtils.FindChildByTag(_root, "Limb")));
        // Neither hand nor Sword was given a tag, yet asking for "Untagged" finds nothing.
        Assert.Null(SceneUtils.FindChildByTag(Find("arm/hand"), "Untagged"));
        Assert.Same(Find("arm").Transform, SceneUtils.FindFirstChild(_root.Transform));
        Assert.Null(SceneUtils.FindFirstChild(Find("leg").Transform));
        Assert.Same(_root, SceneUtils.FindTopParent(Find("arm/hand/Sword").GetComponent<ShapeRenderer>()));
    }

    [Fact]
    public void Ancestry_is_told_both_ways_and_an_object_is_its_own()
    {
        var sword = Find("arm/hand/Sword");
        Assert.True(SceneUtils.IsAncestorOf(_root, sword));
        Assert.True(SceneUtils.IsAncestorOf(sword, sword));
        Assert.False(SceneUtils.IsAncestorOf(sword, _root));
        Assert.True(SceneUtils.IsDescendantOf(sword.GetComponent<ShapeRenderer>(), _root));
        Assert.True(SceneUtils.IsDescendantOf(sword, sword));
        Assert.False(SceneUtils.IsDescendantOf(Find("leg"), Find("arm")));
        // The cast chooses the overload for scene objects; a null ancestor gives false.
        Assert.False(SceneUtils.IsDescendantOf(sword, (SceneObject?)null));
    }

    [Fact]
    public void Components_are_looked_for_above_or_only_below_the_object()
    {
        // This sword carries the sphere collider itself, and the search starts at its parent, so
        // it finds none.
        Assert.Null(SceneUtils.FindComponentInParents<SphereCollider>(Find("sword")));
        Assert.NotNull(SceneUtils.FindComponentInThisOrParents<SphereCollider>(Find("sword")));
        Assert.Same(Find("arm/hand").GetComponent<ShapeRenderer>(), SceneUtils.FindComponentInParents<ShapeRenderer>(Find("arm/hand/Sword")));
        Assert.Null(SceneUtils.FindComponentInParents<ShapeRenderer>((Component?)null));

        // The hand is inactive: only the sword at the root is found unless inactive ones are included.
        Assert.Same(Find("sword").GetComponent<ShapeRenderer>(), SceneUtils.GetComponentInChildrenOnly<ShapeRenderer>(_root));
        Assert.Equal(["sword"], SceneUtils.GetComponentsInChildrenOnly<ShapeRenderer>(_root).Select(r => r.Name));
        // Results come in depth-first order, which puts the hand branch before the sword at the
        // root.
        Assert.Equal(["hand", "Sword", "sword"], SceneUtils.GetComponentsInChildrenOnly<ShapeRenderer>(_root, includeInactive: true).Select(r => r.Name));
        Assert.Null(SceneUtils.GetComponentInChildrenOnly<SphereCollider>(Find("sword")));
        Assert.Empty(SceneUtils.GetComponentsInChildrenOnly<Renderer>((SceneObject?)null));
    }

    [Fact]
    public void Renderers_and_colliders_are_switched_below_an_object()
    {
        var hidden = Find("arm/hand").GetComponent<ShapeRenderer>()!;
        var sword = Find("sword");

        SceneUtils.EnableRenderers(_root, false);
        // Left on because hand is inactive and inactive objects are skipped unless asked for.
        Assert.True(hidden.Enabled);
        Assert.False(sword.GetComponent<ShapeRenderer>()!.Enabled);

        SceneUtils.EnableRenderers(Find("arm").GetComponent<BoxCollider>(), false, includeInactive: true);
        Assert.False(hidden.Enabled);

        SceneUtils.EnableColliders(_root, false);
        Assert.False(Find("leg").GetComponent<BoxCollider>()!.Enabled);
        Assert.False(sword.GetComponent<SphereCollider>()!.Enabled);

        SceneUtils.EnableRenderersAndColliders(_root, true);
        // The combined call also reaches inactive objects: the hand's renderer was switched off
        // above and has to be on again.
        Assert.All(SceneUtils.GetComponentsInChildrenOnly<Renderer>(_root, includeInactive: true), r => Assert.True(r.Enabled));
        Assert.True(sword.GetComponent<SphereCollider>()!.Enabled);

        SceneUtils.SetRenderQueue(_root, RenderQueues.Transparent);
        Assert.Equal(RenderQueues.Transparent, sword.GetComponent<ShapeRenderer>()!.RenderQueue);
        // Setting the queue skips the inactive hand, which keeps its earlier queue.
        Assert.Equal(RenderQueues.Geometry, hidden.RenderQueue);
    }

    /// <summary>
    /// The corners (1, 2, 3) and (-1, 0, 5) are not sorted into minimum and maximum. Their middle
    /// is (0, 1, 4) and their extent 2 on each axis. Moving the leg to x = 10 shifts the local
    /// centre to -10, and a scale of 2 halves both, giving (0, 0.5, 2) and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 1, 4, 2, 2, 2)]
    [InlineData(10, 0, 0, 1, -10, 1, 4, 2, 2, 2)]
    [InlineData(0, 0, 0, 2, 0, 0.5f, 2, 1, 1, 1)]
    public void A_box_collider_is_fitted_between_two_world_corners_in_its_own_space(
        float x, float y, float z, float scale, float cx, float cy, float cz, float sx, float sy, float sz)
    {
        var leg = Find("leg");
        leg.Transform.LocalPosition = new Vector3(x, y, z);
        leg.Transform.LocalScale = new Vector3(scale);

        SceneUtils.ResizeBoxCollider(leg, new Vector3(1, 2, 3), new Vector3(-1, 0, 5));

        var box = leg.GetComponent<BoxCollider>()!;
        Assert.True(Vector3.Distance(new Vector3(cx, cy, cz), box.Center) < 1e-5f, $"centre {box.Center}");
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), box.Size) < 1e-5f, $"size {box.Size}");
    }

    [Fact]
    public void A_box_collider_is_fitted_to_objects_or_a_box_and_a_bone_is_made_beside_its_template()
    {
        var leg = Find("leg");
        var a = Make("a", null);
        var b = Make("b", null);
        (a.Transform.LocalPosition, b.Transform.LocalPosition) = (new Vector3(3, 3, 3), new Vector3(1, 1, 1));
        // The leg still stands at the origin with scale 1, so local values equal world ones:
        // corners at 3 and 1 give centre 2 and size 2.
        SceneUtils.ResizeBoxCollider(leg.GetComponent<BoxCollider>(), a, b);
        Assert.Equal((new Vector3(2), new Vector3(2)), (leg.GetComponent<BoxCollider>()!.Center, leg.GetComponent<BoxCollider>()!.Size));

        SceneUtils.ResizeBoxCollider(leg, new Bounds(Vector3.Zero, new Vector3(4, 2, 6)));
        Assert.Equal((Vector3.Zero, new Vector3(4, 2, 6)), (leg.GetComponent<BoxCollider>()!.Center, leg.GetComponent<BoxCollider>()!.Size));

        // Moved only after the fitting checks, which rely on the leg being at the origin; the bone
        // has to take over this position.
        leg.Transform.LocalPosition = new Vector3(0, -1, 0);
        var bone = SceneUtils.CreateBone(leg.GetComponent<BoxCollider>()!);
        Assert.Equal("legBone", bone.SceneObject.Name);
        Assert.Same(_root.Transform, bone.Parent);
        Assert.Equal(new Vector3(0, -1, 0), bone.LocalPosition);
    }

    private SceneObject Make(string name, SceneObject? parent) => _player.CreateObject(name, parent?.Transform);

    private SceneObject Find(string path) => _root.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Tells the two swords apart by where they hang. Null is passed through, so a failed search
    /// shows as a failed comparison.
    /// </summary>
    private string? PathOf(SceneObject? found)
    {
        if (found is null)
        {
            return null;
        }
        var names = new List<string>();
        // Climbs to root and leaves root's own name out. The object has to lie under root, or the
        // climb runs past the top to a null parent and throws.
        for (var t = found.Transform; t != _root.Transform; t = t.Parent!)
        {
            names.Insert(0, t.SceneObject.Name);
        }
        return string.Join('/', names);
    }
}
