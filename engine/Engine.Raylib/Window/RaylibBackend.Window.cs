using Rectangle = System.Drawing.Rectangle;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// The window as a desktop game's: it opens where it was closed (or at the default size, centred on its monitor),
/// carries the game's icon, and F11 or Alt+Enter switches it between a window and borderless full screen.
/// </summary>
public sealed partial class RaylibBackend
{
    private readonly RaylibWindowOptions _window;

    /// <summary>The place of the window while it is a window, kept through full screen and minimising for the next run.</summary>
    private WindowPlace _windowedPlace;

    /// <summary>True while the window covers its monitor without a frame.</summary>
    public bool IsFullScreen => _isOpen && Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and borderless full screen, which leaves the desktop's video mode alone.</summary>
    public void ToggleFullScreen()
    {
        ThrowIfNotOpen();
        if (!IsFullScreen)
        {
            RememberWindowedPlace();
        }
        Rl.ToggleBorderlessWindowed();
    }

    private void PlaceWindow()
    {
        var monitor = Rl.GetCurrentMonitor();
        var monitorWidth = Rl.GetMonitorWidth(monitor);
        var monitorHeight = Rl.GetMonitorHeight(monitor);
        var (width, height) = WindowSizing.ForMonitor(_screenWidth, _screenHeight, monitorWidth, monitorHeight);
        var corner = Rl.GetMonitorPosition(monitor);
        var place = new WindowPlace((int)corner.X + ((monitorWidth - width) / 2), (int)corner.Y + ((monitorHeight - height) / 2), width, height);
        if (StoredPlace() is { } stored)
        {
            place = stored;
        }
        Rl.SetWindowSize(place.Width, place.Height);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            Rl.SetWindowPosition(place.X, place.Y);
        }
        _windowedPlace = place;
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private WindowPlace? StoredPlace()
    {
        if (_window.PlaceFile is not { } file)
        {
            return null;
        }
        var place = file.Load(out var problem);
        if (place is { } found && !found.IsOnAnyMonitor(Monitors()))
        {
            problem = $"the stored window place ({found.X}, {found.Y}, {found.Width} x {found.Height}) is off every monitor";
            place = null;
        }
        if (problem is not null)
        {
            _window.Log?.Info($"Window: {problem}; it opens at the default size, centred.");
        }
        return place;
    }

    private static List<Rectangle> Monitors()
    {
        var monitors = new List<Rectangle>();
        for (var i = 0; i < Rl.GetMonitorCount(); i++)
        {
            var corner = Rl.GetMonitorPosition(i);
            monitors.Add(new Rectangle((int)corner.X, (int)corner.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i)));
        }
        return monitors;
    }

    private unsafe void SetIcon()
    {
        if (_window.IconPng is not { Length: > 0 } png)
        {
            return;
        }
        var image = Rl.LoadImageFromMemory(".png", png);
        if (image.Data == null)
        {
            _window.Log?.Warning("Window: the icon is not a readable PNG image; the window keeps the system's icon.");
            return;
        }
        // The window system takes 8-bit RGBA pixels only.
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }

    /// <summary>F11, or Enter with Alt held, toggles full screen; read once a frame with the other input.</summary>
    private void ToggleFullScreenOnKeys()
    {
        var altHeld = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (Rl.IsKeyPressed(KeyboardKey.F11) || (altHeld && (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            ToggleFullScreen();
        }
        else if (!IsFullScreen && !Rl.IsWindowMinimized())
        {
            RememberWindowedPlace();
        }
    }

    private void RememberWindowedPlace()
    {
        var corner = Rl.GetWindowPosition();
        _windowedPlace = new WindowPlace((int)corner.X, (int)corner.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    private void SaveWindowPlace()
    {
        if (!IsFullScreen && !Rl.IsWindowMinimized())
        {
            RememberWindowedPlace();
        }
        if (_window.PlaceFile?.Save(_windowedPlace) is { } problem)
        {
            _window.Log?.Warning($"Window: {problem}.");
        }
    }
}
