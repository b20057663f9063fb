/*
 * Drives the pointer of a real window from outside through Xdotool and checks what RaylibBackend
 * reports into an InputState. The test skips without a display or xdotool, opens the window, moves
 * the pointer and clicks once. RunUntil steps frames until a condition holds or its patience runs
 * out, and RunFrame is one poll followed by the begin and end of a frame.
 */
using System.Numerics;
using Tidepool.Engine.Input;
using Tidepool.Engine.Raylib;
using Tidepool.Tests.Shared;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>The window's mouse as the X server's test input drives it, read through the back end frame by frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private const int DeviceWidth = 2340;
    private const int DeviceHeight = 1080;
    // Frames to wait at most for the server's events to arrive; each frame polls once.
    private const int PatienceFrames = 2_000;

    private readonly RaylibBackend _backend = new();
    private readonly InputState _input = new();

    public void Dispose() => _backend.Dispose();

    [SkippableFact]
    public void A_click_faster_than_a_frame_gives_a_press_frame_and_then_a_release_frame_where_the_pointer_is()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        Skip.IfNot(Xdotool.IsInstalled(), "xdotool is not installed (.ci/run installs it).");
        _backend.Open(DeviceWidth, DeviceHeight, "Tidepool input test");
        var window = Xdotool.ForProcess(Environment.ProcessId, DeviceWidth, DeviceHeight);
        var point = new Vector2(600, 300);

        window.MoveTo(point);
        Assert.True(RunUntil(() => _input.MousePresent && Vector2.Distance(_input.MousePosition, point) < 3), $"The pointer never reached {point}: {_input.MousePosition}.");
        // No frame runs during the click, so press and release can both be waiting at the next
        // poll; the back end must still spread them over two frames.
        Xdotool.Click();

        Assert.True(RunUntil(() => _input.WasButtonPressed(MouseButton.Left)), "The press never came.");
        Assert.True(Vector2.Distance(_input.MousePosition, point) < 3);
        // RunUntil stopped on the press frame, so a single RunFrame gives exactly the frame after
        // it.
        RunFrame();
        Assert.True(_input.WasButtonReleased(MouseButton.Left), "The release did not follow in the next frame.");
    }

    private bool RunUntil(Func<bool> condition)
    {
        for (var frame = 0; frame < PatienceFrames; frame++)
        {
            RunFrame();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    private void RunFrame()
    {
        _backend.PollInput(_input);
        _backend.BeginFrame();
        _backend.EndFrame();
    }
}
