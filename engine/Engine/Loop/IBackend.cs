using Tidepool.Engine.Input;
using Tidepool.Engine.Render;

namespace Tidepool.Engine.Loop;

/// <summary>
/// The one seam between the player and its platform: a headless back end for tests and tools,
/// a windowed one for people. Chosen once when the player is made.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool QuitRequested { get; }

    /// <summary>True while the window has the keyboard focus (always for headless players).</summary>
    bool HasFocus { get; }

    /// <summary>True while the window is minimised, which the player treats as the application pausing.</summary>
    bool IsMinimized { get; }

    /// <summary>Opens the output for a device screen of the given pixel size.</summary>
    void Open(int screenWidth, int screenHeight, string title);

    /// <summary>Queues the platform's input events on <paramref name="input"/>, in device pixels, then applies the queue for this frame.</summary>
    void PollInput(InputState input);

    IRenderer BeginFrame();

    void EndFrame();

    /// <summary>What the graphics driver says about itself; null when there is none (the player then reports the emulated GPU).</summary>
    GpuFacts? Gpu => null;

    /// <summary>Drawing into render textures with shader passes; null when this back end has no GPU (the player then counts the work).</summary>
    IOffscreenRenderer? Offscreen => null;

    /// <summary>Writes the last drawn device screen as a PNG file; false when this back end cannot.</summary>
    bool SaveScreenshot(string path);
}
