using System.Drawing;
using System.Globalization;

namespace Tidepool.Engine.Raylib;

/// <summary>Where the window stands and how large it is, in desktop pixels: the top-left corner and size of its drawing area.</summary>
internal readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    /// <summary>A side longer than this is no window's; a file that says so is damaged.</summary>
    private const int MaxSide = 16384;

    /// <summary>How much of the window, across and down, must lie on one monitor for a person to reach it.</summary>
    private const int ReachableSide = 48;

    private static readonly string[] s_keys = ["x", "y", "width", "height"];

    public Rectangle Bounds => new(X, Y, Width, Height);

    public string ToText() => string.Create(CultureInfo.InvariantCulture, $"x={X}\ny={Y}\nwidth={Width}\nheight={Height}\n");

    /// <summary>The place in <paramref name="text"/> (as <see cref="ToText"/> writes it), or null unless it holds exactly a whole, sensible place.</summary>
    public static WindowPlace? Parse(string text)
    {
        var values = new int?[s_keys.Length];
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = line.IndexOf('=');
            var key = equals < 0 ? -1 : Array.IndexOf(s_keys, line[..equals].Trim());
            if (key < 0 || values[key] is not null
                || !int.TryParse(line[(equals + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                return null;
            }
            values[key] = value;
        }
        if (values is not [{ } x, { } y, { } width and > 0 and <= MaxSide, { } height and > 0 and <= MaxSide]
            || Math.Abs((long)x) > MaxSide * 4L || Math.Abs((long)y) > MaxSide * 4L)
        {
            return null;
        }
        return new WindowPlace(x, y, width, height);
    }

    /// <summary>True when enough of the window lies on one of the monitors to grab and move it.</summary>
    public bool IsOnAnyMonitor(IEnumerable<Rectangle> monitors)
    {
        var needed = new Size(Math.Min(ReachableSide, Width), Math.Min(ReachableSide, Height));
        foreach (var monitor in monitors)
        {
            var shared = Rectangle.Intersect(Bounds, monitor);
            if (shared.Width >= needed.Width && shared.Height >= needed.Height)
            {
                return true;
            }
        }
        return false;
    }
}
