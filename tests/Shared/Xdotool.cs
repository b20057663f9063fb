using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Tidepool.Tests.Shared;

/// <summary>
/// A person's mouse and keyboard on the client's real window, through the X server's test input (xdotool).
/// Points are given in the device's pixels and taken through the window's letterbox, as the client draws it.
/// </summary>
internal sealed class Xdotool
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    private readonly string _window;
    private readonly Vector2 _offset;
    private readonly float _scale;

    private Xdotool(string window, Vector2 offset, float scale)
    {
        _window = window;
        _offset = offset;
        _scale = scale;
    }

    /// <summary>The X window's id, for other X tools.</summary>
    public string WindowId => _window;

    public static bool IsInstalled()
    {
        try
        {
            Run("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The window of the process, with the device screen of the given size letterboxed into it.</summary>
    public static Xdotool ForProcess(int processId, int deviceWidth, int deviceHeight)
    {
        var window = Run("search", "--pid", processId.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()
            ?? throw new InvalidOperationException($"No window belongs to process {processId}.");
        var geometry = Run("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .ToDictionary(pair => pair[0], pair => float.Parse(pair[1], CultureInfo.InvariantCulture));
        var (width, height) = (geometry["WIDTH"], geometry["HEIGHT"]);
        var scale = MathF.Min(width / deviceWidth, height / deviceHeight);
        var offset = new Vector2((width - (deviceWidth * scale)) / 2, (height - (deviceHeight * scale)) / 2);
        return new Xdotool(window, offset, scale);
    }

    public void MoveTo(Vector2 devicePoint)
    {
        var point = _offset + (devicePoint * _scale);
        Run("mousemove", "--window", _window, Pixels(point.X), Pixels(point.Y));
    }

    /// <summary>Moves in even steps, each its own motion event.</summary>
    public void Glide(Vector2 from, Vector2 to, int steps)
    {
        for (var step = 1; step <= steps; step++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)step / steps));
        }
    }

    public static void ButtonDown() => Run("mousedown", "1");

    public static void ButtonUp() => Run("mouseup", "1");

    /// <summary>A press and a release sent back to back, faster than a frame.</summary>
    public static void Click() => Run("click", "1");

    public static void KeyDown(string key) => Run("keydown", key);

    public static void KeyUp(string key) => Run("keyup", key);

    private static string Pixels(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_patience))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish.");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {errors.Result}");
        }
        return output.Result;
    }
}
