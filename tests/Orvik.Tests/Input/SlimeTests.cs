/*
 * Checks the slime joystick's visuals: the blob that stretches under a drag, the blob that wobbles
 * on a tap, the finger marker, and the plane mesh the blobs are built on. Most tests take a ready
 * joystick from JoystickRig.Slime, drive it with a Hand at 60 frames per second and compare blob
 * shapes, positions and scales after a known number of frames. Flatten turns a blob's shape into
 * plain numbers, so that a resting shape saved at the start can be compared with a later one.
 */
using System.Globalization;
using System.Numerics;
using Orvik;
using Tidepool.Engine.UI;

namespace Tidepool.Orvik.Tests.Input;

public sealed class SlimeTests
{
    /// <summary>
    /// Each drag is 100 long (60 and 80 make 100 as well), well beyond the blob's resting radius of
    /// 32, so each one stretches it.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(0, 100)]
    [InlineData(-60, -80)]
    public void A_long_drag_stretches_the_blob_so_its_anchor_sits_under_the_finger(float dx, float dy)
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Slime(hand);
        var stretch = joystick.m_SlimeStretchController!;
        var events = JoystickRig.Record(joystick);

        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        // Device y points down; the canvas's y points up.
        hand.Drag(0.3, (0, dx, -dy));

        var start = new Vector2(200, Hand.ScreenHeight - 200);
        // The anchor is in the blob's own space, so the blob's matrix has to bring it into its
        // parent's space before it is compared with the finger.
        var anchor = Vector3.Transform(stretch.Anchor, stretch.Transform.LocalMatrix);
        Assert.True(Vector2.Distance(start + new Vector2(dx, dy), new(anchor.X, anchor.Y)) < 0.1f, $"The anchor is at {anchor}.");
        // Unlike the standard joystick, the axes here carry the drag itself in canvas units and
        // not a share from -1 to 1.
        Assert.Equal(new Vector2(dx, dy), new Vector2(joystick.HorizontalAxis.Value, joystick.VerticalAxis.Value));
        // The mesh drawn is the shape: row 0, column 2 of the 5 x 5 grid is the anchor.
        Assert.Equal(stretch.Anchor, stretch.SceneObject.GetComponent<CanvasMesh>()!.Mesh!.Vertices[2]);
        Assert.Equal(["MoveStart", string.Create(CultureInfo.InvariantCulture, $"Move {dx:0.##} {dy:0.##}")], events);
    }

    [Fact]
    public void A_drag_inside_the_blob_leaves_it_at_rest_and_one_past_the_limit_freezes_the_visuals_but_not_the_axes()
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Slime(hand);
        var stretch = joystick.m_SlimeStretchController!;
        var light = joystick.m_FingerLightController!;
        var rest = stretch.Anchor;
        // Half of the 64-unit plane. The 30 pixel drag below stays inside it, so the shape must
        // not change.
        Assert.Equal(32f, stretch.MinRadius);

        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.2, (0, 0, -30));
        Assert.Equal(rest, stretch.Anchor);
        Assert.True(light.IsShown);

        // Drag offsets start from where the finger is now, so the total is 30 + 220 = 250 here and
        // 350 after the next drag.
        hand.Drag(0.2, (0, 0, -220));
        var frozenAnchor = stretch.Anchor;
        var frozenLight = light.Transform.LocalPosition;
        hand.Drag(0.2, (0, 0, -100));
        Assert.Equal(frozenAnchor, stretch.Anchor);
        Assert.Equal(frozenLight, light.Transform.LocalPosition);
        // The axis reports the whole 350, although the blob and the marker stay where they were at
        // 250.
        Assert.Equal(350f, joystick.VerticalAxis.Value, 3);
    }

    [Fact]
    public void On_release_the_blob_springs_back_relaxes_to_rest_dips_and_bounces_then_hides()
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Slime(hand);
        var stretch = joystick.m_SlimeStretchController!;
        // Copied into an array because Flatten reads the shape only while it is enumerated. A
        // stored sequence would later give the current shape and compare the blob with itself.
        var rest = (float[])[.. Flatten(stretch)];
        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.2, (0, 150, 0));
        // Attached after the drag, so the release is the only event it can record.
        var events = JoystickRig.Record(joystick);

        hand.Up(0);
        hand.Player.RunFrame();
        Assert.Equal(["MoveEnd"], events);
        Assert.True(stretch.IsSpringingBack);
        Assert.False(joystick.m_FingerLightController!.IsShown);
        var lowest = float.MaxValue;
        var framesToRest = -1;
        // Stops as soon as the blob hides itself, with 30 frames as the upper bound so that a blob
        // that never hides fails the last assert and does not loop forever.
        for (var frame = 1; frame <= 30 && stretch.SceneObject.ActiveSelf; frame++)
        {
            hand.Player.RunFrame();
            lowest = MathF.Min(lowest, stretch.Transform.LocalPosition.Y);
            // The test for a negative value keeps the first frame at which all coordinates are
            // within 0.01 of rest; later frames cannot overwrite it.
            if (framesToRest < 0 && Flatten(stretch).Zip(rest).All(p => MathF.Abs(p.First - p.Second) < 0.01f))
            {
                framesToRest = frame;
            }
        }

        // About 0.17 to 0.25 seconds at 60 frames per second, not counting the frame already run
        // after the release.
        Assert.InRange(framesToRest, 10, 15);
        // The press was at canvas height 200, so the dip must go at least 3 and at most about 10
        // units below it.
        Assert.InRange(lowest, Hand.ScreenHeight - 200 - 10.01f, Hand.ScreenHeight - 200 - 3);
        Assert.False(stretch.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_wobble_crushes_the_click_blob_then_it_relaxes_and_hides()
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Slime(hand);
        var click = joystick.m_SlimeClickController!;
        var rest = (float[])[.. Flatten(click)];

        joystick.CrushSlimeDock(new Vector2(300, 100));
        Assert.True(click.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(300, 100, 0), click.Transform.LocalPosition);
        // No frame has run yet, so the call itself must change the shape.
        Assert.NotEqual(rest, Flatten(click));
        hand.Player.RunFrames(6);
        Assert.True(click.Transform.LocalScale.X is > 0.9f and < 1.3f);
        hand.Player.RunFrames(10);

        Assert.False(click.SceneObject.ActiveSelf);
        // X and Y are blanked on the actual value, which leaves Z as the only part compared: it
        // must be zero.
        Assert.Equal(Vector3.Zero, click.Transform.LocalScale with { X = 0, Y = 0 });
    }

    [Fact]
    public void The_finger_marker_pulses_grows_with_the_drag_and_shows_again_on_the_next_press()
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Slime(hand);
        var light = joystick.m_FingerLightController!;
        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.2, (0, 75, 0));
        var scales = new List<float>();
        // 48 frames are 0.8 seconds of pulsing, from which the smallest and largest scale are
        // taken.
        for (var i = 0; i < 48; i++)
        {
            hand.Player.RunFrame();
            scales.Add(light.Transform.LocalScale.X);
        }
        // A base of 75 / 150 with a pulse of 0.125 either side.
        Assert.InRange(scales.Min(), 0.37f, 0.40f);
        // The peak is 0.5 + 0.125 = 0.625 and the trough 0.375. The ranges reach further inwards
        // because a frame may not fall exactly on the extreme.
        Assert.InRange(scales.Max(), 0.60f, 0.63f);
        hand.Up(0);
        hand.Wait(0.1);
        Assert.False(light.SceneObject.ActiveSelf);

        hand.Down(1, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.2, (1, 60, 0));
        Assert.True(light.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Interrupted_and_finished_slime_animations_leave_no_tween_running()
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Slime(hand);
        var tweens = hand.Player.Tweens;

        // A press during the springback, and a tap wobble cut short by another tap.
        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.2, (0, 150, 0));
        hand.Up(0);
        hand.Player.RunFrames(3);
        // A non-zero id shows that the springback is still under way, so the press that follows
        // really interrupts it.
        Assert.NotEqual(0, joystick.m_SlimeStretchController!.SpringbackAnimID);
        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.1, (0, 28, 0));
        hand.Up(0);
        joystick.CrushSlimeDock(new Vector2(300, 100));
        hand.Player.RunFrames(2);
        joystick.CrushSlimeDock(new Vector2(310, 100));
        // One second, or 60 frames, gives whatever was started time to finish before the count is
        // read. The count covers the whole player, so a leftover from any of the animations shows
        // up.
        hand.Wait(1);

        Assert.Equal(0, tweens.ActiveCount);
        Assert.False(joystick.m_SlimeClickController!.SceneObject.ActiveSelf);
        Assert.False(joystick.m_FingerLightController!.IsShown);
    }

    /// <summary>
    /// Zero subdivisions still make one cell: 4 corners and 2 triangles. For 2 by 1 cells there are
    /// 3 x 2 = 6 vertices and 2 x 1 x 2 = 4 triangles.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.5f, 0.5f, 4, 2)]
    [InlineData(2, 1, 4, 2, 6, 4)]
    public void The_plane_builds_a_grid_of_at_least_one_cell_and_one_unit(int across, int down, float width, float height, int vertices, int triangles)
    {
        using var hand = new Hand(60);
        var blob = hand.Player.CreateInterfaceObject("Plane");
        blob.SetActive(false);
        var holder = blob.AddComponent<CanvasMesh>();
        var plane = blob.AddComponent<ParametricPlane>();
        (plane.m_SubdivisionsWidth, plane.m_SubdivisionsHeight, plane.m_Width, plane.m_Height) = (across, down, width, height);
        blob.SetActive(true);

        var mesh = holder.Mesh!;
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.Triangles.Length / 3);
        // Read back from the plane after it has been built, not taken from the arguments.
        var (hw, hh) = (plane.m_Width / 2, plane.m_Height / 2);
        // Vertices run from the top right corner to the bottom left, while the texture's
        // horizontal coordinate rises from 0 to 1 along the way.
        Assert.Equal(new Vector3(hw, hh, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(-hw, -hh, 0), mesh.Vertices[^1]);
        Assert.Equal(new Vector2(0, 1), mesh.UV[0]);
        Assert.Equal(new Vector2(1, 0), mesh.UV[^1]);
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitZ, n));
    }

    /// <summary>
    /// Yields x and y in turn, in the order of the shape's points, so two results can be paired by
    /// index.
    /// </summary>
    private static IEnumerable<float> Flatten(SlimeController blob)
    {
        foreach (var point in blob.Shape)
        {
            yield return point.X;
            yield return point.Y;
        }
    }
}
