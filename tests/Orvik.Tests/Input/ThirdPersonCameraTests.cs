/*
 * Checks where the follow camera stands and looks as its target moves and turns, during a shake,
 * and when a subscriber alters its position. The constructor sets up a target and an eye object
 * carrying both the camera and the follow component. The test framework makes a new instance for
 * each test case, so each one starts with its own Hand and a target at the origin, and Dispose
 * closes that player afterwards.
 */
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace Tidepool.Orvik.Tests.Input;

public sealed class ThirdPersonCameraTests : IDisposable
{
    /// <summary>
    /// The length is 7, as 3.5 squared plus 6.0622 squared is 49, at 30 degrees above the
    /// horizontal.
    /// </summary>
    private static readonly Vector3 s_defaultOffset = new(0, 3.5f, -6.0622f);

    private readonly Hand _hand = new(60);
    private readonly Transform _target;
    private readonly ThirdPersonCamera _follow;
    private readonly Camera _camera;

    public ThirdPersonCameraTests()
    {
        _target = _hand.Player.CreateObject("Hero").Transform;
        var eye = _hand.Player.CreateObject("Eye");
        _camera = eye.AddComponent<Camera>();
        _follow = eye.AddComponent<ThirdPersonCamera>();
        _follow.targetTransform = _target;
    }

    public void Dispose() => _hand.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(200)]
    public void With_the_defaults_the_camera_sits_behind_and_above_whatever_the_heading(float heading)
    {
        _target.LocalPosition = new Vector3(3, 0, 4);
        _target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(heading));
        _hand.Player.RunFrames(3);

        // The offset is added unrotated, so turning the target must not move the camera.
        AssertNear(_target.Position + s_defaultOffset, _camera.Transform.Position);
        AssertNear(Vector3.Normalize(-s_defaultOffset), Vector3.Normalize(_camera.View.Target - _camera.View.Position));
    }

    [Fact]
    public void A_target_moving_steadily_is_followed_without_lag()
    {
        // One frame settles the camera before movement starts; after that each frame is checked,
        // so a lag of even one step of 0.2 would fail.
        _hand.Player.RunFrame();
        for (var frame = 0; frame < 30; frame++)
        {
            _target.LocalPosition += new Vector3(0.2f, 0, 0.1f);
            _hand.Player.RunFrame();
            AssertNear(_target.Position + s_defaultOffset, _camera.Transform.Position);
        }
    }

    [Fact]
    public void A_turn_swings_the_look_at_offset_over_about_the_smoothing_time()
    {
        // Unlike the camera's position, this offset turns with the target: a quarter turn about Y
        // takes (0, 0, 2) to (2, 0, 0).
        _follow.targetOffset = new Vector3(0, 0, 2);
        _hand.Player.RunFrames(2);
        AssertNear(new Vector3(0, 0, 2), _follow.LookAtPosition);

        _target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        _hand.Player.RunFrame();
        var afterOne = Vector3.Distance(new Vector3(2, 0, 0), _follow.LookAtPosition);
        _hand.Player.RunFrames(17);
        var afterSmoothing = Vector3.Distance(new Vector3(2, 0, 0), _follow.LookAtPosition);
        _hand.Player.RunFrames(90);

        // The two points start 2.83 apart (2 times the root of 2), so after one frame the swing
        // has only begun. After 18 frames, 0.3 seconds, it is well on its way but not complete.
        Assert.InRange(afterOne, 2.4f, 2.83f);
        Assert.InRange(afterSmoothing, 0.3f, 1.5f);
        AssertNear(new Vector3(2, 0, 0), _follow.LookAtPosition);
    }

    [Fact]
    public void A_shake_picks_new_offsets_on_its_beat_and_stops_after_its_real_time_even_when_time_stands_still()
    {
        _hand.Player.RunFrame();
        // Stops game time, so only a shake measured in real time can run and end.
        _hand.Player.Time.TimeScale = 0;
        var amplitude = new Vector3(0.5f, 0.2f, 0.5f);
        _follow.Shake(0.5f, 0.05f, amplitude);
        var offsets = new List<Vector3>();
        for (var frame = 0; frame < 45; frame++)
        {
            _hand.Player.RunFrame();
            offsets.Add(_camera.Transform.Position - s_defaultOffset);
        }

        // Half a second is 30 frames, and the last is left out to stay clear of the boundary. A
        // beat of 0.05 seconds is 3 frames, so the 28 neighbouring pairs hold about 9 changes.
        var shaking = offsets.Take(29).ToList();
        Assert.All(shaking, o => Assert.True(MathF.Abs(o.X) <= 0.5f && MathF.Abs(o.Y) <= 0.2f && MathF.Abs(o.Z) <= 0.5f, $"{o}"));
        var changes = shaking.Zip(shaking.Skip(1)).Count(p => p.First != p.Second);
        Assert.InRange(changes, 8, 10);
        Assert.All(offsets.Skip(30), o => AssertNear(Vector3.Zero, o));
    }

    [Fact]
    public void A_subscriber_that_raises_the_camera_raises_the_look_at_point_with_it()
    {
        // The position is passed by reference, so the handler's edit reaches the camera. The
        // look-at point must rise by the same 1, which leaves the viewing direction unchanged.
        UpdateCameraHandler raise = (ref Vector3 position) => position.Y += 1;
        _follow.OnUpdateCamera += raise;
        _hand.Player.RunFrame();

        AssertNear(s_defaultOffset + Vector3.UnitY, _camera.Transform.Position);
        AssertNear(Vector3.UnitY, _follow.LookAtPosition);
        AssertNear(Vector3.Normalize(-s_defaultOffset), Vector3.Normalize(_camera.View.Target - _camera.View.Position));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"Expected {expected}, got {actual}.");
}
