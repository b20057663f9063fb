using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;

namespace Tidepool.Orvik.Tests.Input;

/// <summary>
/// A headless phone (800 x 400 device pixels) in stepped time at a chosen frame rate with a gesture recogniser,
/// and fingers driven over real seconds, so one script plays the same at any frame rate. Positions given here
/// are device pixels (y down).
/// </summary>
internal sealed class Hand : IDisposable
{
    public const int ScreenWidth = 800;
    public const int ScreenHeight = 400;

    private readonly Dictionary<int, Vector2> _fingers = [];

    public Hand(int framesPerSecond, DeviceProfile? profile = null)
    {
        FramesPerSecond = framesPerSecond;
        Player = new Player(new PlayerSetup
        {
            Profile = profile ?? new DeviceProfile { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight },
            TimeSource = new SteppedTimeSource(1.0 / framesPerSecond),
            Console = TextWriter.Null,
        });
        Gestures = Player.CreateObject("Input").AddComponent<TouchInput>();
        Player.RunFrame();
    }

    public Player Player { get; }

    public TouchInput Gestures { get; }

    public int FramesPerSecond { get; }

    public Vector2 this[int finger] => _fingers[finger];

    public void Down(int finger, float x, float y)
    {
        _fingers[finger] = new Vector2(x, y);
        Player.Input.InjectTouch(new Touch(finger, TouchPhase.Began, _fingers[finger], default, 0, 1));
    }

    public void Up(int finger)
    {
        Player.Input.InjectTouch(new Touch(finger, TouchPhase.Ended, _fingers[finger], default, 0, 1));
        _fingers.Remove(finger);
    }

    /// <summary>Runs frames for this many real seconds with the fingers still.</summary>
    public void Wait(double seconds) => Player.RunFrames(Frames(seconds));

    /// <summary>Moves fingers in straight lines by their offsets, spread evenly over the frames of this many seconds.</summary>
    public void Drag(double seconds, params (int Finger, float Dx, float Dy)[] moves)
    {
        var frames = Frames(seconds);
        var starts = moves.Select(m => _fingers[m.Finger]).ToArray();
        for (var f = 1; f <= frames; f++)
        {
            for (var i = 0; i < moves.Length; i++)
            {
                Place(moves[i].Finger, starts[i] + (new Vector2(moves[i].Dx, moves[i].Dy) * f / frames));
            }
            Player.RunFrame();
        }
    }

    /// <summary>Turns two fingers about their midpoint by this many degrees (counter-clockwise on the screen).</summary>
    public void Twist(double seconds, int a, int b, float degrees)
    {
        var frames = Frames(seconds);
        var (startA, startB) = (_fingers[a], _fingers[b]);
        var centre = (startA + startB) / 2;
        for (var f = 1; f <= frames; f++)
        {
            // Device y points down, so a counter-clockwise turn on the screen is a negative angle here.
            var turn = Matrix3x2.CreateRotation(-float.DegreesToRadians(degrees) * f / frames, centre);
            Place(a, Vector2.Transform(startA, turn));
            Place(b, Vector2.Transform(startB, turn));
            Player.RunFrame();
        }
    }

    public void Dispose() => Player.Dispose();

    private void Place(int finger, Vector2 position)
    {
        _fingers[finger] = position;
        Player.Input.InjectTouch(new Touch(finger, TouchPhase.Moved, position, default, 0, 1));
    }

    private int Frames(double seconds) => Math.Max(1, (int)Math.Round(seconds * FramesPerSecond));
}
