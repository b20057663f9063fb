/*
 * Plays scripted touches and keys into a joystick and checks its axes, its captured finger, where
 * the ring and knob sit, and the move events it raises. Each test makes a Hand, takes a joystick
 * from JoystickRig with any settings applied before activation, then presses, drags and releases.
 * Injected input is asserted on only after Wait or Drag has run frames. Finger positions are
 * device pixels from the top left, while ring and knob positions are offsets from the centre of
 * the 800 x 400 screen.
 */
using System.Numerics;
using Orvik;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;

namespace Tidepool.Orvik.Tests.Input;

public sealed class JoystickTests
{
    /// <summary>
    /// The two rates give very different step sizes: the 0.3 second drag is 18 frames at 60 per
    /// second but only 4 at 15, and the results must still agree.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(15)]
    public void A_swipe_on_the_left_drives_the_joystick_to_full_and_one_on_the_right_is_ignored(int framesPerSecond)
    {
        using var hand = new Hand(framesPerSecond);
        var joystick = JoystickRig.Standard(hand);
        var events = JoystickRig.Record(joystick);
        var knob = joystick.m_Stick!.RectTransform!;

        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.3, (0, 80, 0));
        // The 80 pixel drag goes past the knob's range of 50, so the axis stops at 1 and the knob
        // stays 50 from the ring.
        Assert.Equal((1f, 0f), (joystick.HorizontalAxis.Value, joystick.VerticalAxis.Value));
        Assert.Equal(0, joystick.CapturedFinger);
        Assert.True(joystick.m_Stick.ActiveSelf);
        var ring = joystick.m_JoystickBase!.RectTransform!;
        // The ring is placed where the finger went down: 200 across is 200 left of the centre at
        // 400, and 200 down is the middle.
        Assert.Equal(new Vector2(-200, 0), ring.AnchoredPosition);
        Assert.Equal(50f, knob.AnchoredPosition.X - ring.AnchoredPosition.X, 3);
        hand.Up(0);
        hand.Wait(0.1);
        // The axes return to zero on release without a "Move 0 0" being raised; MoveEnd follows
        // the last real move directly.
        Assert.Equal(["MoveStart", "Move 1 0", "MoveEnd"], events);
        Assert.Equal((0f, 0f), (joystick.HorizontalAxis.Value, joystick.VerticalAxis.Value));
        Assert.False(joystick.m_Stick.ActiveSelf);

        hand.Down(1, 600, 200);
        hand.Drag(0.3, (1, 80, 0));
        hand.Up(1);
        hand.Wait(0.1);
        Assert.Equal(3, events.Count);
        // Zero shows both that the release put the ring back in the centre and that the swipe on
        // the right did not fetch it.
        Assert.Equal(Vector2.Zero, ring.AnchoredPosition);
    }

    /// <summary>
    /// With a movable base, the part of the drag beyond the range pulls the ring along: 80 - 50 =
    /// 30. In the last two rows a diagonal drag of 30 gives 30 / 50 = 0.6 on the allowed axis and 0
    /// on the other; -30 in device pixels is upwards, hence the positive value.
    /// </summary>
    [Theory]
    [InlineData(false, ControlMovementDirection.Both, 80, 0, 1, 0, 0)]
    [InlineData(true, ControlMovementDirection.Both, 80, 0, 1, 0, 30)]
    [InlineData(false, ControlMovementDirection.Horizontal, 30, -30, 0.6, 0, 0)]
    [InlineData(false, ControlMovementDirection.Vertical, 30, -30, 0, 0.6, 0)]
    public void The_knob_keeps_to_its_range_and_allowed_axes(bool moveBase, ControlMovementDirection axes, float dx, float dy, float x, float z, float ringTravel)
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Standard(hand, j =>
        {
            j.m_MoveStickBase = moveBase;
            j.m_JoystickMoveAxis = axes;
        });
        var ring = joystick.m_JoystickBase!.RectTransform!;

        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.3, (0, dx, dy));

        Assert.Equal(x, joystick.HorizontalAxis.Value, 3);
        Assert.Equal(z, joystick.VerticalAxis.Value, 3);
        // The ring came down under the finger, 200 pixels left of the centre.
        Assert.Equal(-200 + ringTravel, ring.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// The screen's middle is (400, 200) with y pointing down, so (700, 50) is top right and (100,
    /// 350) bottom left.
    /// </summary>
    [Theory]
    [InlineData(JoystickArea.FullScreen, 700, 50, true)]
    [InlineData(JoystickArea.Right, 700, 50, true)]
    [InlineData(JoystickArea.Bottom, 700, 50, false)]
    [InlineData(JoystickArea.TopLeft, 100, 50, true)]
    [InlineData(JoystickArea.TopLeft, 100, 350, false)]
    [InlineData(JoystickArea.BottomRight, 700, 350, true)]
    [InlineData(JoystickArea.BottomLeft, 700, 350, false)]
    public void A_dynamic_joystick_engages_only_for_swipes_starting_in_its_area(JoystickArea area, float x, float y, bool engages)
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Standard(hand, j => j.m_JoystickActiveArea = area);

        hand.Down(0, x, y);
        hand.Wait(0.05);
        hand.Drag(0.2, (0, 40, 0));

        // The first finger has id 0, and -1 means that no finger is held.
        Assert.Equal(engages ? 0 : -1, joystick.CapturedFinger);
    }

    [Fact]
    public void A_static_joystick_takes_fingers_inside_its_own_rectangle_and_plain_touches_when_not_waiting_for_swipes()
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Standard(hand, j =>
        {
            // The rectangle is 200 square and centred 250 left of the middle, so it covers 50 to
            // 250 across and 100 to 300 down. The touch at 600 falls outside it, the one at 150 in
            // its centre.
            j.m_JoystickShowType = JoystickType.Static;
            j.m_ShowWhenSwipe = false;
            var area = j.SceneObject.RectTransform!;
            (area.AnchorMin, area.AnchorMax, area.SizeDelta, area.AnchoredPosition) = (new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 200), new(-250, 0));
        });

        hand.Down(0, 600, 200);
        hand.Wait(0.05);
        Assert.Equal(-1, joystick.CapturedFinger);
        hand.Up(0);
        hand.Wait(0.05);
        hand.Down(1, 150, 200);
        hand.Wait(0.05);
        // Captured without any drag, since m_ShowWhenSwipe is off.
        Assert.Equal(1, joystick.CapturedFinger);
        hand.Drag(0.1, (1, 0, 25));
        // 25 pixels down out of a range of 50 gives -0.5.
        Assert.Equal(-0.5f, joystick.VerticalAxis.Value, 3);
    }

    [Fact]
    public void Deactivating_events_mid_drag_recentres_and_ends_the_move_before_going_quiet()
    {
        using var hand = new Hand(60);
        var joystick = JoystickRig.Standard(hand);
        var events = JoystickRig.Record(joystick);
        hand.Down(0, 200, 200);
        hand.Wait(0.05);
        hand.Drag(0.3, (0, 0, -40));

        // Called with the finger still down. The call itself has to end the move, because the drag
        // and release that follow must add nothing to the record.
        joystick.EventDeactivate();
        hand.Drag(0.3, (0, 40, 0));
        hand.Up(0);
        hand.Wait(0.1);

        Assert.Equal(["MoveStart", "Move 0 0.8", "MoveEnd"], events);
        Assert.Equal(Vector2.Zero, joystick.m_Stick!.RectTransform!.AnchoredPosition);
    }

    [Theory]
    [InlineData("windows", true)]
    [InlineData("android", false)]
    public void On_desktop_a_held_arrow_key_moves_the_joystick_as_the_keyboard_finger(string profile, bool moves)
    {
        using var hand = new Hand(60, DeviceProfile.Named(profile));
        var joystick = JoystickRig.Standard(hand);
        var events = JoystickRig.Record(joystick);

        hand.Player.Input.InjectKey(Keys.Up, down: true);
        hand.Wait(0.2);
        // A held key takes the joystick under its own id, KeyboardID, in place of a touch id, and
        // pushes the axis straight to 1. On the android profile the key leaves it unheld.
        Assert.Equal(moves ? JoystickBase.KeyboardID : -1, joystick.CapturedFinger);
        hand.Player.Input.InjectKey(Keys.Up, down: false);
        hand.Wait(0.1);

        Assert.Equal(moves ? ["MoveStart", "Move 0 1", "MoveEnd"] : [], events);
        Assert.Equal(-1, joystick.CapturedFinger);
    }
}
