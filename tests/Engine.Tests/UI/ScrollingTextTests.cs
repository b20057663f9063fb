/*
 * Checks that a scrolling text box draws only whole lines, follows a drag and stops at the end of
 * its content. The text is read back from the glyphs in RecordingBackend, which DrawnLines groups
 * into lines by baseline.
 */
using System.Numerics;
using Tidepool.Engine.Input;
using Tidepool.Engine.Tests.Text;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.UI;

public class ScrollingTextTests
{
    /// <summary>
    /// Two-digit numbers make the lines L00 to L19, so a line cut short or out of place shows in
    /// its text.
    /// </summary>
    private static readonly string TwentyLines = string.Join('\n', Enumerable.Range(0, 20).Select(i => $"L{i:00}"));

    [Fact]
    public void Only_lines_wholly_inside_the_box_are_drawn_and_dragging_scrolls_to_later_ones_within_bounds()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(backend: backend);
        var view = scene.Box("View", 100, 100, 300, 100).AddComponent<ScrollingText>();
        view.Font = TestFonts.WenQuanYi;
        view.FontSize = 20;
        view.Value = TwentyLines;

        scene.Player.RunFrame();
        var firstLines = DrawnLines(backend);
        Assert.Equal("L00", firstLines[0]);
        // The box is 100 high and the font size 20, so five lines at most can fit.
        Assert.InRange(firstLines.Count, 2, 5);
        Assert.All(backend.Glyphs, g => Assert.InRange(g.Origin.Y, 100, 200));
        Assert.True(view.ContentHeight > 20 * 20);

        scene.Touch(TouchPhase.Began, 200, 190);
        // The finger moves up by 100 in two steps and ends at y 90, above the box; moving up
        // brings later lines into view.
        scene.Touch(TouchPhase.Moved, 200, 140);
        scene.Touch(TouchPhase.Moved, 200, 90);
        var scrolled = DrawnLines(backend);
        Assert.NotEqual("L00", scrolled[0]);
        Assert.All(backend.Glyphs, g => Assert.InRange(g.Origin.Y, 100, 200));

        // Far past the end on purpose: the position has to come back to the content height less
        // the box's 100.
        view.ScrollPosition = new Vector2(0, 1e6f);
        scene.Player.RunFrame();
        Assert.Equal("L19", DrawnLines(backend)[^1]);
        Assert.Equal(view.ContentHeight - 100, view.ScrollPosition.Y, 2);
        Assert.Contains(backend.Fills, fill => fill.Destination == new Rect(100, 100, 300, 100));
    }

    /// <summary>The drawn text's lines: glyphs grouped by baseline, top first.</summary>
    private static List<string> DrawnLines(RecordingBackend backend) =>
        [.. backend.Glyphs.GroupBy(g => g.Origin.Y).OrderBy(line => line.Key)
            .Select(line => string.Concat(line.OrderBy(g => g.Origin.X).Select(g => char.ConvertFromUtf32(g.Codepoint))))];
}
