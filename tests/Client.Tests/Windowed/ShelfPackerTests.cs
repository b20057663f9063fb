/*
 * Feeds rectangles of mixed sizes to a shelf packer and checks that those it accepts stay inside
 * the area and apart from each other.
 */
using Tidepool.Engine;
using Tidepool.Engine.Raylib;

namespace Tidepool.Client.Tests.Windowed;

public class ShelfPackerTests
{
    [Fact]
    public void Places_rectangles_inside_the_area_without_overlap_until_it_is_full()
    {
        var packer = new ShelfPacker(100, 60);
        var placed = new List<Rect>();
        // Glyph-like sizes; the area holds the first few and refuses the rest.
        int[][] sizes = [[30, 20], [40, 25], [25, 10], [50, 20], [45, 30], [20, 20], [60, 15]];
        var refused = 0;

        foreach (var size in sizes)
        {
            if (packer.TryPlace(size[0], size[1], out var x, out var y))
            {
                var rect = new Rect(x, y, size[0], size[1]);
                Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= 100 && rect.Bottom <= 60, $"{rect} leaves the area.");
                // The comparisons are strict, so rectangles that merely share an edge do not count
                // as overlapping.
                Assert.DoesNotContain(placed, other => rect.X < other.Right && other.X < rect.Right && rect.Y < other.Bottom && other.Y < rect.Bottom);
                placed.Add(rect);
            }
            else
            {
                refused++;
            }
        }

        // The seven sizes cover 5500 of 6000 pixels, so the two refusals come from how the shapes
        // fit, not from total area.
        Assert.Equal(5, placed.Count);
        Assert.Equal(2, refused);
        // One pixel wider than the area must be refused even by an empty packer.
        Assert.False(new ShelfPacker(100, 60).TryPlace(101, 10, out _, out _));
    }
}
