/*
 * Opens real windows through RaylibBackend and compares what raylib reports with what is expected,
 * while xdotool moves the pointer and presses keys from outside the process. Changes to a window
 * take effect some time after they are asked for, so the tests wait with RunUntil, which pumps
 * frames until a condition holds and fills _input on the way. A backend has to be open before
 * raylib is asked about its window or monitor. The place file carries the window's place from one
 * backend to the next, so each is disposed before the next opens.
 */
using System.Diagnostics;
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Input;
using Tidepool.Engine.Raylib;
using Tidepool.Tests.Shared;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>The window as a desktop game's: it reopens where it was left, carries the icon and goes full screen on F11 or Alt+Enter.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// The device's picture size, not the window's: WindowSizing fits the window to the monitor.
    /// Pointer positions in these tests are in device pixels too.
    /// </summary>
    private const int DeviceWidth = 2340;
    private const int DeviceHeight = 1080;
    // Frames to wait at most for the X server to carry out a change; each frame polls once.
    private const int PatienceFrames = 2_000;

    /// <summary>
    /// Only a name: the folder is not created here. The full-screen test keeps no place file, so
    /// Dispose has to check that the folder exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidepool-desktop-window-" + Guid.NewGuid().ToString("N"));
    private readonly InputState _input = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [SkippableFact]
    public void The_window_reopens_where_it_was_moved_and_sized_with_its_icon_and_a_place_off_every_monitor_falls_back_to_the_centre()
    {
        SkipWithoutDisplay();
        var file = new WindowPlaceFile(Path.Combine(_folder, WindowPlaceFile.DefaultFileName));
        var log = new StringWriter();
        var moved = new WindowPlace(150, 120, 900, 415);

        using (var first = Backend(file, log))
        {
            Rl.SetWindowSize(moved.Width, moved.Height);
            Rl.SetWindowPosition(moved.X, moved.Y);
            // Closing before the server has moved and sized the window would leave another place
            // to be saved, so the test waits for all four numbers to match.
            Assert.True(RunUntil(first, () => CurrentPlace() == moved), $"The window never reached {moved}: {CurrentPlace()}.");
        }
        // Read only after the first backend is disposed, when the place must be in the file.
        Assert.Equal(moved, file.Load(out _));

        using (var second = Backend(file, log))
        {
            Assert.True(RunUntil(second, () => CurrentPlace() == moved), $"The window reopened at {CurrentPlace()}, not {moved}.");
            // Asks the X server for the window's icon property, so the check covers what a desktop
            // would see and not just what was handed to the backend.
            var icon = Run("xprop", "-id", Xdotool.ForProcess(Environment.ProcessId, DeviceWidth, DeviceHeight).WindowId, "_NET_WM_ICON");
            Assert.Contains("Icon (64 x 64)", icon);
        }
        // Neither the first opening, with no file yet, nor the second may log anything. The single
        // line expected at the end therefore comes from the third.
        Assert.Equal("", log.ToString());

        // Keeps the size of 900 x 415 and moves only the corner off the screen. The expected size
        // below is the default one, so the whole saved place is dropped, not just its corner.
        File.WriteAllText(file.Path, (moved with { X = 5000, Y = 5000 }).ToText());
        using (var third = Backend(file, log))
        {
            var monitor = Rl.GetCurrentMonitor();
            var (width, height) = WindowSizing.ForMonitor(DeviceWidth, DeviceHeight, Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
            // Half of the space left over goes on each side: a 1600 x 738 window on a 1920 x 1080
            // monitor would stand at (160, 171).
            var centred = new WindowPlace((Rl.GetMonitorWidth(monitor) - width) / 2, (Rl.GetMonitorHeight(monitor) - height) / 2, width, height);
            Assert.True(RunUntil(third, () => CurrentPlace() == centred), $"The window opened at {CurrentPlace()}, not centred at {centred}.");
        }
        var line = Assert.Single(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("off every monitor", line);
    }

    [SkippableTheory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void The_key_switches_to_full_screen_with_the_picture_fitted_and_back_to_the_window(string keys)
    {
        SkipWithoutDisplay();
        using var backend = Backend(null, TextWriter.Null);
        // Taken before the switch, to check at the end that leaving full screen restores both the
        // corner and the size.
        var windowed = CurrentPlace();
        var window = Xdotool.ForProcess(Environment.ProcessId, DeviceWidth, DeviceHeight);
        // Without a window manager the keyboard follows the pointer.
        window.MoveTo(new Vector2(DeviceWidth / 2f, DeviceHeight / 2f));

        Press(backend, keys, () => backend.IsFullScreen);
        var monitor = Rl.GetCurrentMonitor();
        Assert.True(RunUntil(backend, () => (Rl.GetScreenWidth(), Rl.GetScreenHeight()) == (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor))),
            $"Full screen is {Rl.GetScreenWidth()} x {Rl.GetScreenHeight()}.");
        // The pointer still lands on the device pixel under it, through the wider letterbox.
        var point = new Vector2(1800, 200);
        // The window is looked up again because its size and place have changed since the first
        // lookup.
        Xdotool.ForProcess(Environment.ProcessId, DeviceWidth, DeviceHeight).MoveTo(point);
        // The margin of 4 device pixels is needed because one window pixel can cover more than one
        // of them: at a width of 1920, each spans about 1.2.
        Assert.True(RunUntil(backend, () => _input.MousePresent && Vector2.Distance(_input.MousePosition, point) < 4), $"The pointer is at {_input.MousePosition}, not {point}.");

        Press(backend, keys, () => !backend.IsFullScreen);
        Assert.True(RunUntil(backend, () => CurrentPlace() == windowed), $"The window came back at {CurrentPlace()}, not {windowed}.");
    }

    private static void SkipWithoutDisplay()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        Skip.IfNot(Xdotool.IsInstalled(), "xdotool is not installed (.ci/run installs it).");
    }

    /// <summary>
    /// Opens a window that the caller must dispose. A null file means no place is kept. The icon is
    /// read from the package folder, five levels above the test's output folder, so moving either
    /// one makes this throw.
    /// </summary>
    private static RaylibBackend Backend(WindowPlaceFile? file, TextWriter log)
    {
        var icon = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "game", "package", ClientWindow.IconEntry));
        var backend = new RaylibBackend(new RaylibWindowOptions { PlaceFile = file, IconPng = icon, Log = new DebugLog(log) });
        backend.Open(DeviceWidth, DeviceHeight, "Tidepool desktop window test");
        return backend;
    }

    /// <summary>
    /// Raylib gives the corner as floats, which are cut to whole pixels so that == can compare
    /// places exactly.
    /// </summary>
    private static WindowPlace CurrentPlace()
    {
        var corner = Rl.GetWindowPosition();
        return new WindowPlace((int)corner.X, (int)corner.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>Holds the keys until the back end has seen them, as a person's press lasts several frames.</summary>
    private void Press(RaylibBackend backend, string keys, Func<bool> done)
    {
        Xdotool.KeyDown(keys);
        try
        {
            Assert.True(RunUntil(backend, done), $"Pressing {keys} changed nothing.");
        }
        finally
        {
            // The key is held in the X server, outside this process, so it would stay down for
            // later tests if a failed assertion skipped this.
            Xdotool.KeyUp(keys);
        }
        // Waits until raylib has seen the release; otherwise a second press could look like the
        // first one still held, and switch nothing.
        RunUntil(backend, () => !Rl.IsKeyDown(Raylib_cs.KeyboardKey.F11) && !Rl.IsKeyDown(Raylib_cs.KeyboardKey.Enter));
    }

    /// <summary>
    /// Tests the condition after each full frame, so at least one frame runs even if it already
    /// holds. Returns false once the frames are used up, leaving the failure message to the caller.
    /// </summary>
    private bool RunUntil(RaylibBackend backend, Func<bool> condition)
    {
        for (var frame = 0; frame < PatienceFrames; frame++)
        {
            backend.PollInput(_input);
            backend.BeginFrame();
            backend.EndFrame();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Reading starts before the wait, since a program that fills the output pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), $"{program} did not finish.");
        return output.Result;
    }
}
