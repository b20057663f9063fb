using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace Tidepool.Bench.Touch;

/// <summary>
/// A headless phone in stepped time with the gesture recogniser (two-finger gestures on), a slime joystick with
/// its blobs and finger marker on a canvas, and a follow camera on a hero that the joystick walks; two fingers
/// move every frame.
/// </summary>
internal sealed class TouchScenes : IDisposable
{
    private const int Width = 2340;
    private const int Height = 1080;

    private readonly Func<int, (Vector2 First, Vector2 Second)> _fingersAt;
    private readonly SlimeJoystick _joystick;
    private int _frame;
    private bool _secondDown;

    /// <param name="secondFingerLater">Put the second finger down only once the first drives the joystick.</param>
    private TouchScenes(Func<int, (Vector2 First, Vector2 Second)> fingersAt, bool secondFingerLater)
    {
        _fingersAt = fingersAt;
        Player = new Player(new PlayerSetup
        {
            Profile = new DeviceProfile { ScreenWidth = Width, ScreenHeight = Height },
            TimeSource = new SteppedTimeSource(),
            Console = TextWriter.Null,
        });
        Player.CreateObject("Gestures").AddComponent<TouchInput>().enable2FingersGesture = true;
        var joystick = _joystick = SlimeJoystick();
        var hero = Player.CreateObject("Hero");
        hero.AddComponent<ShapeRenderer>();
        joystick.OnMove += (x, z) => hero.Transform.LocalPosition += new Vector3(x, 0, z) * 0.0001f;
        var eye = Player.CreateObject("Eye");
        eye.AddComponent<Camera>();
        eye.AddComponent<ThirdPersonCamera>().targetTransform = hero.Transform;
        Player.Input.InjectTouch(new Tidepool.Engine.Input.Touch(0, TouchPhase.Began, fingersAt(0).First, default, 0, 1));
        if (secondFingerLater)
        {
            Player.RunFrame();
            for (var i = 0; i < 10; i++)
            {
                Step();
            }
        }
        Player.Input.InjectTouch(new Tidepool.Engine.Input.Touch(1, TouchPhase.Began, fingersAt(_frame).Second, default, 0, 1));
        _secondDown = true;
        Player.RunFrame();
    }

    public Player Player { get; }

    /// <summary>The finger the joystick holds, -1 for none.</summary>
    public int JoystickFinger => _joystick.CapturedFinger;

    /// <summary>Finger 0 circles on the joystick's half, finger 1 swipes on the other: the joystick drives the slime and the hero.</summary>
    public static TouchScenes JoystickDrag() => new(frame =>
    {
        var angle = frame * 0.05f;
        return (new Vector2(500, 600) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 200), new Vector2(1800 + (MathF.Sin(angle) * 200), 500));
    }, secondFingerLater: true);

    /// <summary>Two fingers pinch in and out while turning: the two-finger gesture pinches and twists every frame.</summary>
    public static TouchScenes PinchAndTwist() => new(frame =>
    {
        var angle = frame * 0.02f;
        var spread = 250 + (MathF.Sin(frame * 0.05f) * 150);
        var arm = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * spread;
        var centre = new Vector2(1500, 540);
        return (centre - arm, centre + arm);
    }, secondFingerLater: false);

    /// <summary>Moves both fingers to their next places and runs the frame.</summary>
    public void Step()
    {
        var (first, second) = _fingersAt(++_frame);
        Player.Input.InjectTouch(new Tidepool.Engine.Input.Touch(0, TouchPhase.Moved, first, default, 0, 1));
        if (_secondDown)
        {
            Player.Input.InjectTouch(new Tidepool.Engine.Input.Touch(1, TouchPhase.Moved, second, default, 0, 1));
        }
        Player.RunFrame();
    }

    public void Dispose() => Player.Dispose();

    private SlimeJoystick SlimeJoystick()
    {
        var canvas = Player.CreateInterfaceObject("Canvas").AddComponent<Canvas>();
        var area = Player.CreateInterfaceObject("Joystick", canvas.Transform);
        area.SetActive(false);
        area.RectTransform!.Fill();
        var joystick = area.AddComponent<SlimeJoystick>();
        joystick.m_SlimeStretchController = Blob<SlimeStretchController>(area, "Stretch");
        joystick.m_SlimeClickController = Blob<SlimeClickController>(area, "Click");
        var light = Player.CreateInterfaceObject("FingerLight", area.Transform);
        light.AddComponent<CanvasMesh>().Additive = true;
        light.AddComponent<ParametricPlane>();
        joystick.m_FingerLightController = light.AddComponent<FingerLightController>();
        area.SetActive(true);
        return joystick;
    }

    private T Blob<T>(SceneObject area, string name)
        where T : SlimeController, new()
    {
        var blob = Player.CreateInterfaceObject(name, area.Transform);
        blob.AddComponent<CanvasMesh>();
        var plane = blob.AddComponent<ParametricPlane>();
        plane.m_Width = plane.m_Height = 110;
        plane.m_SubdivisionsWidth = plane.m_SubdivisionsHeight = 8;
        return blob.AddComponent<T>();
    }
}
