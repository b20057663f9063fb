/*
 * Plays the arena scene on a headless player and checks what a person would see and hear: shapes,
 * hero and camera movement, attacks and the recorded sound. Each test starts from a fresh device
 * that the constructor has already taken through the lobby into the arena. The helpers at the end
 * inject touches, and the game reacts to them when a frame runs, so the frame counts in the tests
 * are also their clock. Results are read from the scene objects, the collected log messages and,
 * after the player quits, the WAV file of the mix.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Audio;
using Tidepool.Engine.Input;
using Tidepool.Engine.Render;

namespace Tidepool.Orvik.Tests.FirstScreen;

/// <summary>The sample game's arena, entered from the lobby's Play button and played with injected fingers on the phone's 2340 x 1080 screen.</summary>
public sealed class ArenaTests : IDisposable
{
    /// <summary>
    /// Audio is recorded for the whole class because the attack test reads the mix; without it
    /// WavPath would be null.
    /// </summary>
    private readonly FirstScreenDevice _device = new(Locale.enUS, "", recordAudio: true);

    // The mix before it holds the lobby's music.
    private readonly double _arenaEntered;

    public ArenaTests()
    {
        _device.EnterArena();
        Player.RunFrames(2);
        // Unscaled time is used because an attack slows the game's own clock, while this value
        // serves as a position in seconds in the recorded mix.
        _arenaEntered = Player.Time.UnscaledTime;
    }

    private Player Player => _device.Player;

    private Transform Hero => Player.Find("Hero")!.Transform;

    private ThirdPersonCamera Follow => Player.Find("Camera")!.GetComponent<ThirdPersonCamera>()!;

    public void Dispose() => _device.Dispose();

    [Fact]
    public void The_arena_draws_its_ground_rock_crates_hero_and_items_under_one_camera()
    {
        Assert.DoesNotContain(_device.Messages, m => m.Kind is LogKind.Error or LogKind.Exception);
        // The ground, the rock, three crates, the hero (body, head, nose and arm) and its shells and gems.
        Assert.Single(Player.Rendering.Cameras);
        // The sequences are compared in order, so the renderers must also come in this order: five
        // for the ground, rock and crates, four for the hero, five for the items.
        Assert.Equal(
            [
                PrimitiveShape.Plane, PrimitiveShape.Cube, PrimitiveShape.Cube, PrimitiveShape.Cube, PrimitiveShape.Cube,
                PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Cube,
                PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Sphere,
            ],
            Player.Rendering.Renderers.OfType<ShapeRenderer>().Select(s => s.Shape));
    }

    [Fact]
    public void A_drag_on_the_slime_joystick_walks_the_hero_and_the_camera_keeps_behind_it()
    {
        var start = Hero.Position;
        Down(0, new(500, 700));
        Drag(0, new(500, 700), new(800, 700), frames: 30);
        // The finger stays down without moving, so the joystick stays pushed and the hero keeps
        // walking for these 60 frames.
        Player.RunFrames(60);
        Up(0, new(800, 700));

        // The camera looks along +z, so the screen's right is the world's -x.
        Assert.True(Hero.Position.X < start.X - 3, $"The hero went from {start} to {Hero.Position}.");
        // A purely sideways drag must leave Z unchanged to two decimals.
        Assert.Equal(start.Z, Hero.Position.Z, 2);
        var offset = Follow.GetCameraOffset();
        // Look-at point plus offset must give the camera's real position, which shows that it has
        // caught up with the hero and is not lagging behind.
        Assert.True(Vector3.Distance(Follow.LookAtPosition + offset, Player.Find("Camera")!.Transform.Position) < 0.01f);
        Assert.Contains(_device.Messages, m => m.Message.StartsWith("[Arena] hero at (", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-250, 4f)]
    [InlineData(180, 14f)]
    public void A_pinch_moves_the_camera_nearer_or_farther_within_limits(float spread, float limit)
    {
        // Both fingers stay on the right half (x above 1170). With a spread of -250 they end at
        // 1350 and 2250, so their gap grows from 400 to 900 and the camera comes in to 4; with 180
        // they end at 1780 and 1820, the gap shrinks to 40 and the camera goes out to 14.
        var (a, b) = (new Vector2(1600, 540), new Vector2(2000, 540));
        Down(0, a);
        Down(1, b);
        Player.RunFrame();
        for (var step = 1; step <= 20; step++)
        {
            // A negative spread moves the fingers apart; keep pinching far past the limit.
            Move(0, a + new Vector2(spread * step / 20, 0));
            // Both moves are injected before the one frame runs, so the game sees the two fingers
            // change together.
            Move(1, b - new Vector2(spread * step / 20, 0));
            Player.RunFrame();
        }
        // The fingers lift at the points where they went down, so by start and end alone they look
        // like two taps; the last assertion checks that no attack comes of it.
        Up(0, a);
        Up(1, b);
        Player.RunFrames(2);

        Assert.Equal(limit, Follow.distance);
        Assert.Contains(_device.Messages, m => m.Message == string.Create(CultureInfo.InvariantCulture, $"[Arena] camera distance {limit:F2}"));
        Assert.DoesNotContain(_device.Messages, m => m.Message == "[Arena] attack");
    }

    [Fact]
    public void A_tap_on_the_right_half_attacks_and_one_on_the_left_wobbles_the_slime()
    {
        // The screen is 2340 wide, so its middle is at 1170: x = 1800 falls on the attack side and
        // x = 400 on the joystick side.
        Tap(new(1800, 400));
        Assert.Contains(_device.Messages, m => m.Message == "[Arena] attack");

        Tap(new(400, 400));
        Assert.True(Player.Find("Canvas/Joystick/ClickBlob")!.ActiveSelf);
        // Still a single attack message, so the left tap added none.
        Assert.Single(_device.Messages, m => m.Message == "[Arena] attack");
    }

    [Fact]
    public void An_attack_plays_its_events_hitting_the_crates_in_front_shaking_the_camera_and_spawning_a_spark_that_goes_back_to_its_pool()
    {
        // The tap has to wait until the hero's animator and attack events are ready, because the
        // test depends on those events.
        Assert.True(Player.RunUntil(() => _device.Messages.Any(m => m.Message.StartsWith("[Arena] hero animator and attack events ready", StringComparison.Ordinal)), 200));
        // Taken before the tap, so that the end of the test can prove the shake leaves no lasting
        // shift.
        var cameraAtRest = Player.Find("Camera")!.Transform.Position;
        var tapped = Player.Time.UnscaledTime;
        Tap(new(1800, 400));

        var slowest = 1f;
        var shaken = 0f;
        SceneObject? spark = null;
        // Called once per frame, since the slow motion, the shake and the spark are brief and
        // would be missed by a look at the end. The first spark found is kept, so its state can
        // still be checked after it has been switched off.
        void Watch()
        {
            slowest = MathF.Min(slowest, Player.Time.TimeScale);
            shaken = MathF.Max(shaken, Follow.CurrentShake.Length());
            spark ??= Player.Find("Spark");
        }
        // The condition also does the sampling, so no frame before the hit goes unwatched.
        Assert.True(Player.RunUntil(() =>
        {
            Watch();
            return _device.Messages.Any(m => m.Message.StartsWith("[Arena] attack hits", StringComparison.Ordinal));
        }, 200));
        // The shake draws a new offset every 30 ms for a quarter of a second; watch it to the end.
        for (var frame = 0; frame < 60; frame++)
        {
            Player.RunFrame();
            Watch();
        }

        Assert.Equal(["[Arena] attack hits Crate 1", "[Arena] attack hits Crate 2"], _device.Messages.Select(m => m.Message).Where(m => m.StartsWith("[Arena] attack hits", StringComparison.Ordinal)));
        // The slowest scale seen must lie in this range, and the next line requires the clock to
        // be back at exactly 1.
        Assert.InRange(slowest, 0.2f, 0.5f);
        Assert.Equal(1f, Player.Time.TimeScale);
        Assert.True(shaken > 0.1f, $"the camera shook by {shaken} at most");
        Assert.NotNull(spark);
        Assert.False(spark.ActiveSelf, "the spark is back in its pool");
        Assert.Equal(cameraAtRest, Player.Find("Camera")!.Transform.Position);
        Assert.DoesNotContain(_device.Messages, m => m.Kind is not LogKind.Log);

        // The click is in the mix a little after the tap (at a fifth of the 0.6 s swing), and nothing before it in the arena.
        Player.Quit();
        // The WAV file is complete only once the player has quit, so it must not be read earlier.
        var left = LeftChannel(_device.WavPath!);
        // Turns seconds into sample positions and returns the highest absolute level between them;
        // a window with no samples gives 0 instead of making Max throw.
        float Loudest(double from, double to) =>
            left.Skip((int)(from * AudioSystem.SampleRate)).Take((int)((to - from) * AudioSystem.SampleRate)).Select(MathF.Abs).DefaultIfEmpty().Max();
        Assert.True(Loudest(_arenaEntered, tapped) < 0.001f, "the mix is silent before the attack");
        // A fifth of 0.6 s is 0.12 s, so the click should start inside this window of 0.08 to 0.3
        // s after the tap.
        Assert.True(Loudest(tapped + 0.08, tapped + 0.3) > 0.2f, $"the click is loud enough: {Loudest(tapped + 0.08, tapped + 0.3)}");
        Assert.True(Loudest(tapped + 0.5, tapped + 1) < 0.001f, "the click is short");
    }

    private static float[] LeftChannel(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        // In a WAV file with a 44-byte header, the data size in bytes stands at offset 40. A
        // stereo frame of 16-bit samples takes 4 bytes, so 400 bytes hold 100 frames.
        var frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        // The left sample comes first in each frame, hence the step of 4 with only two bytes read.
        // Dividing by 32767 maps full scale to 1.
        return [.. Enumerable.Range(0, frames).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (i * 4))) / 32767f)];
    }

    [Fact]
    public void The_arrow_keys_walk_the_hero_too_ramping_up_and_slowing_down()
    {
        var start = Hero.Position;
        Player.Input.InjectKey(Keys.Up, down: true);
        // One second with the key held, long enough to pass the ramp and reach full speed.
        Player.RunFrames(60);
        Player.Input.InjectKey(Keys.Up, down: false);
        var released = Hero.Position;
        Player.RunFrames(30);

        // Away from the camera; the axis takes a third of a second to reach full speed and as long to stop.
        Assert.InRange(released.Z - start.Z, 2.8f, 3.7f);
        Assert.InRange(Hero.Position.Z - released.Z, 0.3f, 1f);
        Assert.Equal(start.X, Hero.Position.X, 3);
        Assert.Contains(_device.Messages, m => m.Message.StartsWith("[Arena] hero at (", StringComparison.Ordinal));
    }

    /// <summary>
    /// Press and release take one frame each, and two more let the game respond before the caller
    /// checks.
    /// </summary>
    private void Tap(Vector2 point)
    {
        Down(0, point);
        Up(0, point);
        Player.RunFrames(2);
    }

    /// <summary>
    /// Only moves the finger: the caller presses it before and lifts it after. Counting from 1 to
    /// frames skips the starting point and makes the last move land exactly on the target.
    /// </summary>
    private void Drag(int finger, Vector2 from, Vector2 to, int frames)
    {
        for (var f = 1; f <= frames; f++)
        {
            Move(finger, Vector2.Lerp(from, to, (float)f / frames));
            Player.RunFrame();
        }
    }

    private void Down(int finger, Vector2 point)
    {
        Player.Input.InjectTouch(new Touch(finger, TouchPhase.Began, point, default, 0, 1));
        Player.RunFrame();
    }

    /// <summary>
    /// Runs no frame, unlike Down and Up, so that several fingers can move within the same one; the
    /// caller must run it.
    /// </summary>
    private void Move(int finger, Vector2 point) => Player.Input.InjectTouch(new Touch(finger, TouchPhase.Moved, point, default, 0, 1));

    private void Up(int finger, Vector2 point)
    {
        Player.Input.InjectTouch(new Touch(finger, TouchPhase.Ended, point, default, 0, 1));
        Player.RunFrame();
    }
}
