/*
 * Checks which graphic a screen point hits when several overlap, within one canvas and across
 * canvases. Tests stack image boxes, change a flag or a sort order and ask again through HitAt. No
 * frame is run in between, so a raycast has to reflect the scene as it stands at the call.
 */
using System.Numerics;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void The_graphic_drawn_last_is_hit_first()
    {
        using var scene = new InterfaceScene();
        var back = scene.ImageBox("back", 0, 0, 200, 200);
        var child = scene.ImageBox("child", 50, 50, 50, 50, back);
        var front = scene.ImageBox("front", 150, 150, 100, 100);

        Assert.Equal(back, HitAt(scene, 10, 10));
        Assert.Equal(child, HitAt(scene, 60, 60));
        // Both back, which ends at 200, and front, which starts at 150, cover this point, and the
        // later sibling wins. At (240, 240) only front remains.
        Assert.Equal(front, HitAt(scene, 160, 160));
        Assert.Equal(front, HitAt(scene, 240, 240));
        Assert.Null(HitAt(scene, 300, 300));
    }

    [Fact]
    public void Graphics_that_take_no_hits_or_are_off_let_the_pointer_through()
    {
        using var scene = new InterfaceScene();
        var back = scene.ImageBox("back", 0, 0, 100, 100);
        var glass = scene.ImageBox("glass", 0, 0, 100, 100);
        var hidden = scene.ImageBox("hidden", 0, 0, 100, 100);
        var switchedOff = scene.ImageBox("switched off", 0, 0, 100, 100);
        var insideHidden = scene.ImageBox("inside hidden", 0, 0, 100, 100, hidden);

        // Three boxes above back are passed over for different reasons, and the child of the
        // hidden one goes with its parent.
        glass.GetComponent<Image>()!.RaycastTarget = false;
        hidden.SetActive(false);
        switchedOff.GetComponent<Image>()!.Enabled = false;

        Assert.Equal(back, HitAt(scene, 50, 50));

        hidden.SetActive(true);
        // The child is drawn after its parent and so wins over it, while the box above both is
        // still switched off.
        Assert.Equal(insideHidden, HitAt(scene, 50, 50));
    }

    [Fact]
    public void Canvases_with_a_higher_sort_order_are_on_top()
    {
        using var scene = new InterfaceScene();
        var overlay = scene.Player.CreateInterfaceObject("overlay").AddComponent<Canvas>();
        var onOverlay = scene.ImageBox("on overlay", 0, 0, 100, 100, overlay.SceneObject);
        var onMain = scene.ImageBox("on main", 0, 0, 100, 100);

        scene.Canvas.SortOrder = 1;
        Assert.Equal(onMain, HitAt(scene, 50, 50));

        overlay.SortOrder = 2;
        Assert.Equal(onOverlay, HitAt(scene, 50, 50));

        overlay.Enabled = false;
        Assert.Equal(onMain, HitAt(scene, 50, 50));

        // Enabled again first, so that only the destruction can explain why the overlay is no
        // longer hit.
        overlay.Enabled = true;
        scene.Player.DestroyImmediate(overlay.SceneObject);
        Assert.Equal(onMain, HitAt(scene, 50, 50));
        Assert.Equal([scene.Canvas], scene.Player.Interface.Canvases);
    }

    private static SceneObject? HitAt(InterfaceScene scene, float x, float y) =>
        scene.Player.Interface.Raycast(new Vector2(x, y))?.SceneObject;
}
