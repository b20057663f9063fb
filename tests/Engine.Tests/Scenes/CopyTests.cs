/*
 * Checks what Player.Copy does with a tree of objects. The first test fills a component with
 * references of many shapes, some to objects inside the tree and some outside, then expects the
 * copy to point at its own children where the original pointed at its own, and at the same outside
 * objects otherwise. The second copies an inactive interface object and follows when its component
 * is created. Both start the journal after the setup, so it holds only what the copy causes.
 */
using System.Numerics;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.Scenes;

public sealed class CopyTests
{
    [Fact]
    public void Copy_remaps_references_inside_the_tree_keeps_those_outside_and_copies_collections()
    {
        using var player = TestPlayers.Stepped();
        var outside = player.CreateObject("outside").AddComponent<Linker>();
        var root = player.CreateObject("root");
        var child = player.CreateObject("child", root.Transform);
        var hidden = player.CreateObject("hidden", root.Transform);
        // Deactivated before the component is added, so the copy has an inactive branch whose
        // creation must not be journaled.
        hidden.SetActive(false);
        hidden.AddComponent<Journaled>();
        var rootLinker = root.AddComponent<Linker>();
        var childLinker = child.AddComponent<Linker>();
        rootLinker.Target = child;
        rootLinker.TargetTransform = child.Transform;
        rootLinker.Partner = childLinker;
        // Mixes a partner inside the tree with one outside, so remapping has to be decided for
        // each element; the array below adds a null that must stay null.
        rootLinker.Partners = [childLinker, outside];
        rootLinker.PartnerArray = [outside, childLinker, null];
        rootLinker.Marked = childLinker;
        rootLinker.Holder = new Holder { Note = "n", Link = childLinker };
        rootLinker.Pair = new Pair { Weight = 3, Other = child };
        rootLinker.Label = "shared text";
        rootLinker.Numbers = [1, 2];
        rootLinker.SetPrivate(child, 7);
        // Together with the root's Partner this forms a cycle, which the copy must reproduce
        // between its own two linkers.
        childLinker.Partner = rootLinker;
        childLinker.Target = outside.SceneObject;
        child.Tag = "Player";
        child.Layer = 4;
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var journal = Journaled.StartJournal();

        var copy = player.Copy(root);

        // The root comes before the child, and each already sees its partner when it is created,
        // so references are in place before creation runs. The hidden branch adds no entry.
        Assert.Equal(["root.create sees child", "child.create sees root"], SceneRun.WithoutFrames(journal));
        Assert.Same(player.Scenes.Active, copy.Scene);
        var copyChild = copy.Transform.Find("child")!.SceneObject;
        var copyLinker = copy.GetComponent<Linker>()!;
        var copyChildLinker = copyChild.GetComponent<Linker>()!;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, copyLinker.Target);
        Assert.Same(copyChild.Transform, copyLinker.TargetTransform);
        Assert.Same(copyChildLinker, copyLinker.Partner);
        Assert.Equal([copyChildLinker, outside], copyLinker.Partners);
        Assert.Equal([outside, copyChildLinker, null], copyLinker.PartnerArray);
        Assert.Same(copyChildLinker, copyLinker.Marked);
        // The plain class instance is duplicated and the link inside it remapped, while the string
        // further down stays the same instance.
        Assert.NotSame(rootLinker.Holder, copyLinker.Holder);
        Assert.Equal(("n", copyChildLinker), (copyLinker.Holder!.Note, copyLinker.Holder.Link));
        Assert.Equal((3, copyChild), (copyLinker.Pair.Weight, copyLinker.Pair.Other));
        Assert.Same(rootLinker.Label, copyLinker.Label);
        Assert.Equal([1, 2], copyLinker.Numbers);
        Assert.NotSame(rootLinker.Numbers, copyLinker.Numbers);
        // The child passed to SetPrivate comes back as the copied child through Secret, while
        // Unmarked reads 0 in the copy.
        Assert.Equal((copyChild, 0), (copyLinker.Secret, copyLinker.Unmarked));
        Assert.Same(copyLinker, copyChildLinker.Partner);
        Assert.Same(outside.SceneObject, copyChildLinker.Target);
        Assert.Equal(("Player", 4, new Vector3(1, 2, 3)), (copyChild.Tag, copyChild.Layer, copyChild.Transform.LocalPosition));
        Assert.False(copy.Transform.Find("hidden")!.SceneObject.ActiveSelf);
        // The original must keep its own references; a remap written into a shared list would show
        // here.
        Assert.Same(childLinker, rootLinker.Partner);
        Assert.Equal([childLinker, outside], rootLinker.Partners);
    }

    [Fact]
    public void Copy_of_an_inactive_interface_object_keeps_its_rectangle_and_is_created_only_when_activated()
    {
        using var player = TestPlayers.Stepped();
        var parent = player.CreateInterfaceObject("canvas").Transform;
        var panel = player.CreateInterfaceObject("panel");
        // Comes before AddComponent, so the component has not been created by the time of the
        // copy.
        panel.SetActive(false);
        panel.AddComponent<Journaled>();
        var rect = panel.RectTransform!;
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.Pivot = new Vector2(0, 0);
        rect.AnchoredPosition = new Vector2(3, 4);
        rect.SizeDelta = new Vector2(-8, 30);
        var journal = Journaled.StartJournal();

        var copy = player.Copy(panel, parent);

        Assert.Same(parent, copy.Transform.Parent);
        RectTransform copied = copy.RectTransform!;
        // Compares the values that define the rectangle, which must survive although the copy gets
        // a parent that the panel lacks.
        Assert.Equal(
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta),
            (copied.AnchorMin, copied.AnchorMax, copied.Pivot, copied.AnchoredPosition, copied.SizeDelta));
        // Copying alone creates nothing; the single entry appears only after SetActive.
        Assert.Empty(journal);
        copy.SetActive(true);
        Assert.Equal(["panel.create"], SceneRun.WithoutFrames(journal));
    }
}
