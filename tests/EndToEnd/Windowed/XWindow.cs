using System.Diagnostics;
using System.Globalization;

namespace Tidepool.EndToEnd.Windowed;

/// <summary>A client's window on the X display, found and clicked with xdotool as a person with a mouse would.</summary>
internal sealed class XWindow
{
    private static readonly TimeSpan ButtonHold = TimeSpan.FromMilliseconds(500);

    private readonly string _id;

    private XWindow(string id) => _id = id;

    /// <summary>xdotool from PATH; none when it is not installed.</summary>
    public static string? Tool { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Select(folder => Path.Combine(folder, "xdotool")).FirstOrDefault(File.Exists);

    /// <summary>The window the process shows.</summary>
    public static XWindow OfProcess(int processId) =>
        new(Run("search", "--sync", "--onlyvisible", "--pid", processId.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim());

    /// <summary>Raises the window and clicks the point at these shares of its width and height, with real pointer
    /// events (the window ignores events sent to it by other programs), each held for several frames.</summary>
    public void Click(double x, double y)
    {
        var geometry = Run("getwindowgeometry", "--shell", _id).Split('\n')
            .Select(line => line.Split('=')).Where(pair => pair.Length == 2).ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        var at = (X: geometry["X"] + (int)(geometry["WIDTH"] * x), Y: geometry["Y"] + (int)(geometry["HEIGHT"] * y));
        Run("windowraise", _id);
        Run("mousemove", at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        // The window reads the pointer once a frame: it must see it there before the press, and the press before the release.
        Thread.Sleep(ButtonHold);
        Run("mousedown", "1");
        Thread.Sleep(ButtonHold);
        Run("mouseup", "1");
    }

    private static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Tool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} exited with {process.ExitCode}: {errors.Result}");
        return output.Result;
    }
}
