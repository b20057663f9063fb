/*
 * Checks the order in which renderers reach the back end and whether they write depth. A recording
 * back end keeps what was drawn, and DrawnNames turns its colours back into object names. The
 * first test then changes queues and enabled states between frames to see the order follow. The
 * second loads a material from a scene document.
 */
using Tidepool.Engine.Assets;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Render;
using Tidepool.Engine.Tests.Scenes;
using Tidepool.Engine.Tests.UI;

namespace Tidepool.Engine.Tests.Render;

public class RenderQueueTests
{
    [Fact]
    public void Renderers_draw_in_ascending_queue_ties_in_enable_order_and_see_through_ones_write_no_depth()
    {
        var backend = new RecordingBackend();
        using var player = TestPlayers.Stepped(setup: new PlayerSetup { Backend = backend });
        player.CreateObject("eye").AddComponent<Camera>();
        var glass = Shape(player, "glass", RenderQueues.Transparent);
        // With no material the rock sorts with the Geometry queue, so it ties with the tree and
        // goes first, having been enabled earlier.
        var rock = Shape(player, "rock", null);
        var sky = Shape(player, "sky", RenderQueues.Background);
        var tree = Shape(player, "tree", RenderQueues.Geometry);

        player.RunFrame();
        Assert.Equal(["sky", "rock", "tree", "glass"], DrawnNames(backend, player));
        Assert.Equal([true, true, true, false], backend.ShapesWritingDepth);

        // 1500 lies between the sky's queue and the Geometry queue. It also takes the glass out of
        // the see-through range, so it now writes depth.
        glass.Material!.RenderQueue = 1500;
        rock.Enabled = false;
        // Switching off and on again counts as a new enabling, which moves the rock behind the
        // tree.
        rock.Enabled = true;
        player.RunFrame();
        Assert.Equal(["sky", "glass", "tree", "rock"], DrawnNames(backend, player));
        Assert.All(backend.ShapesWritingDepth, Assert.True);

        sky.SceneObject.SetActive(false);
        tree.Enabled = false;
        player.RunFrame();
        Assert.Equal(["glass", "rock"], DrawnNames(backend, player));
    }

    [Fact]
    public void A_scene_document_gives_a_renderer_its_material_and_queue_inline()
    {
        using var player = TestPlayers.Stepped();
        // Recording starts before the load, so a warning about an unknown field or type would be
        // caught.
        var warnings = SceneRun.Record(player, LogKind.Warning);

        SceneRun.Load(player, """
            { "objects": [ { "name": "Glass", "components": [
              { "type": "ShapeRenderer", "fields": { "Shape": "Sphere", "Material": { "ShaderName": "Unlit/Glass", "RenderQueue": 3000 } } } ] } ] }
            """);

        Assert.Empty(warnings);
        var glass = Assert.IsType<ShapeRenderer>(Assert.Single(player.Rendering.Renderers));
        Assert.Equal(("Unlit/Glass", 3000), (glass.Material!.ShaderName, glass.RenderQueue));
    }

    // Each shape's colour carries its number in red, so the drawn list names them.
    private static ShapeRenderer Shape(Player player, string name, int? queue)
    {
        var shape = player.CreateObject(name).AddComponent<ShapeRenderer>();
        // The count is read after the component is added and differs from shape to shape. Two
        // equal colours would make the lookup in DrawnNames throw.
        shape.Color = new Color(player.Rendering.Renderers.Count / 10f, 0, 0);
        shape.Material = queue is { } q ? new Material(name, "Standard") { RenderQueue = q } : null;
        return shape;
    }

    /// <summary>
    /// Relies on the back end recording the colour unchanged, since the match is exact. Single
    /// throws if no shape or more than one has the colour.
    /// </summary>
    private static List<string> DrawnNames(RecordingBackend backend, Player player) =>
        backend.Shapes.Select(drawn => player.Rendering.Renderers.OfType<ShapeRenderer>().Single(s => s.Color == drawn.Color).Name).ToList();
}
