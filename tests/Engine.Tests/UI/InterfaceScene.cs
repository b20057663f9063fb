using System.Numerics;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.UI;

/// <summary>A headless player on an 800x600 screen with one canvas, and helpers to build boxes and touch them.</summary>
internal sealed class InterfaceScene : IDisposable
{
    public InterfaceScene(float scaleFactor = 1f, IBackend? backend = null)
    {
        Player = TestPlayers.Stepped(setup: new PlayerSetup
        {
            Profile = new DeviceProfile { ScreenWidth = 800, ScreenHeight = 600 },
            Backend = backend,
        });
        Canvas = Player.CreateInterfaceObject("Canvas").AddComponent<Canvas>();
        Canvas.ScaleFactor = scaleFactor;
    }

    public Player Player { get; }

    public Canvas Canvas { get; }

    public HeadlessBackend Headless => (HeadlessBackend)Player.Backend;

    /// <summary>An object whose rectangle sits at <paramref name="x"/>, <paramref name="y"/> (top-left) in its parent.</summary>
    public SceneObject Box(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var box = Player.CreateInterfaceObject(name, (parent ?? Canvas.SceneObject).Transform);
        var rect = box.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return box;
    }

    /// <summary>A box with a plain-colour image, so it takes pointer hits.</summary>
    public SceneObject ImageBox(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var box = Box(name, x, y, width, height, parent);
        box.AddComponent<Image>();
        return box;
    }

    /// <summary>Injects a touch in device pixels and runs the frame that sees it.</summary>
    public void Touch(TouchPhase phase, float x, float y, int finger = 0)
    {
        Player.Input.InjectTouch(new Touch(finger, phase, new Vector2(x, y), Vector2.Zero, 1f / 60, 1));
        Player.RunFrame();
    }

    public void Tap(float x, float y)
    {
        Touch(TouchPhase.Began, x, y);
        Touch(TouchPhase.Ended, x, y);
    }

    public void Dispose() => Player.Dispose();
}
