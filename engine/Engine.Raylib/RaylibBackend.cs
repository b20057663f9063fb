using System.Numerics;
using Raylib_cs;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Render;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// The windowed back end. The device screen keeps its own pixel size in a render texture, which each
/// frame is drawn scaled and letterboxed into a window that fits the desktop.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{

    // Raylib keeps one window per process.
    private static RaylibBackend? s_openBackend;

    private readonly TextureUploads _textures = new();
    private readonly GlyphFonts _fonts = new();
    private readonly RaylibRenderer _renderer;
    private RenderTexture2D _screen;
    private int _screenWidth;
    private int _screenHeight;
    private bool _isOpen;

    public RaylibBackend(RaylibWindowOptions? window = null)
    {
        _renderer = new RaylibRenderer(_textures, _fonts);
        _window = window ?? new RaylibWindowOptions();
    }

    public string Name => "raylib";


    public bool QuitRequested => _isOpen && Rl.WindowShouldClose();

    public bool HasFocus => !_isOpen || Rl.IsWindowFocused();

    public bool IsMinimized => _isOpen && Rl.IsWindowMinimized();

    /// <summary>True when there is a display to open a window on (X11 or Wayland).</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Open(int screenWidth, int screenHeight, string title)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenHeight);
        if (s_openBackend is not null)
        {
            throw new InvalidOperationException("A Raylib window is already open; dispose its back end first.");
        }
        if (!DisplayAvailable())
        {
            throw new InvalidOperationException("No display to open a window on: DISPLAY and WAYLAND_DISPLAY are unset (run under xvfb-run for a virtual one).");
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until sized for the monitor, which can only be read once the window exists.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        var (firstWidth, firstHeight) = WindowSizing.ForMonitor(screenWidth, screenHeight, 0, 0);
        using (X11ConnectionHold.Connect())
        {
            Rl.InitWindow(firstWidth, firstHeight, title);
        }
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException($"Raylib could not open a window on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\".");
        }
        s_openBackend = this;
        _isOpen = true;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;

        PlaceWindow();
        SetIcon();
        Rl.SetExitKey(KeyboardKey.Null);
        // The player paces frames itself (and resumes finished transfers while it waits).
        Rl.SetTargetFPS(0);
        // Straight alpha for colour, but coverage accumulates in alpha so an opaque screen stays opaque.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        _screen = Rl.LoadRenderTexture(screenWidth, screenHeight);
        Rl.SetTextureFilter(_screen.Texture, TextureFilter.Bilinear);
        OpenInput();
    }

    public IRenderer BeginFrame()
    {
        ThrowIfNotOpen();
        Rl.BeginDrawing();
        Rl.BeginTextureMode(_screen);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        _offscreen?.FrameBegun();
        _renderer.BeginFrame();
        return _renderer;
    }

    public void EndFrame()
    {
        ThrowIfNotOpen();
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        _fonts.UnloadReplaced();

        Rl.ClearBackground(Raylib_cs.Color.Black);
        var letterbox = CurrentLetterbox();
        // Render textures are stored bottom row first: a negative source height flips them upright.
        var source = new Rectangle(0, 0, _screenWidth, -_screenHeight);
        Rl.DrawTexturePro(_screen.Texture, source, letterbox.Destination.ToRaylib(), Vector2.Zero, 0f, Raylib_cs.Color.White);
        DrawEmulatedFingers(letterbox);
        Rl.EndDrawing();
        _textures.FreeUnreferenced();
    }

    /// <summary>GPU copies of textures held now.</summary>
    internal int GpuTextureCount => _textures.Count;

    public void Dispose()
    {
        if (!_isOpen)
        {
            return;
        }
        SaveWindowPlace();
        CloseInput();
        _fonts.Dispose();
        _textures.Dispose();
        DisposeOffscreen();
        Rl.UnloadRenderTexture(_screen);
        Rl.CloseWindow();
        _isOpen = false;
        s_openBackend = null;
    }

    private Letterbox CurrentLetterbox() =>
        Letterbox.Fit(_screenWidth, _screenHeight, Rl.GetScreenWidth(), Rl.GetScreenHeight());

    private void ThrowIfNotOpen()
    {
        if (!_isOpen)
        {
            throw new InvalidOperationException("The Raylib back end is not open: call Open first.");
        }
    }
}
