using System.Runtime.InteropServices;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// A connection of our own to the X server, held while Raylib opens its window. Raylib crashes when it
/// cannot reach the server, and a server whose last client has just left (a window closed a moment ago)
/// resets and turns connections away meanwhile. Connecting first, retrying across such a reset, and
/// holding on until Raylib has its own connection avoids both.
/// </summary>
internal sealed partial class X11ConnectionHold : IDisposable
{
    private const int Attempts = 20;
    private static readonly TimeSpan s_retryDelay = TimeSpan.FromMilliseconds(25);

    private nint _display;

    private X11ConnectionHold(nint display)
    {
        _display = display;
    }

    /// <summary>Connects to the server that DISPLAY names; null where X is not in use.</summary>
    /// <exception cref="InvalidOperationException">The server does not answer.</exception>
    public static X11ConnectionHold? Connect()
    {
        var displayName = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName))
        {
            return null;
        }
        try
        {
            for (var attempt = 0; attempt < Attempts; attempt++)
            {
                var display = XOpenDisplay(0);
                if (display != 0)
                {
                    return new X11ConnectionHold(display);
                }
                Thread.Sleep(s_retryDelay);
            }
        }
        catch (DllNotFoundException)
        {
            // No Xlib to ask: leave it to Raylib.
            return null;
        }
        throw new InvalidOperationException($"The X display \"{displayName}\" does not answer, so no window can be opened.");
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
