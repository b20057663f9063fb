/*
 * Checks which gesture events come out when simulated fingers or a mouse press, move and lift on a
 * player driven at a chosen frame rate. A Hand feeds the pointer input and advances time through
 * its waits and drags, while a GestureLog collects the resulting events as one comma-separated
 * text. The table of gestures pairs each script with its expected text, and a single theory
 * replays it at two frame rates. The remaining tests cover cases the table can't express, such as
 * counts, vectors, finger ids and mouse clicks. In each test the log is opened before the first
 * press, so the text starts with the first touch.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Orvik.Tests.Input;

public sealed class TouchInputTests
{
    /// <summary>
    /// With two-finger gestures on, the shared event comes before the events of the single fingers,
    /// both at the start and at the end.
    /// </summary>
    private const string TwoTouchesStart = "TouchStart2, TouchStart 0, TouchStart 1";
    private const string TwoTouchesEnd = "TouchUp2, TouchUp 0, TouchUp 1";

    /// <summary>
    /// The theory passes only the key and a frame rate, since delegates make poor test data; the
    /// script is looked up by name. The swipe at 40 degrees turns 0.698 radians into a drag of
    /// about (115, -96), too slanted to count as Right or Up, so it ends as Other.
    /// </summary>
    private static readonly Dictionary<string, (bool TwoFingers, Action<Hand> Play, string Expected)> s_gestures = new()
    {
        ["tap"] = (false, h => Tap(h, 100, 100), "TouchStart 0, SimpleTap, TouchUp 0"),
        ["double tap"] = (false, h =>
        {
            Tap(h, 100, 100);
            // Tap already waits 0.1 s after lifting, so the second press comes about 0.3 s after
            // the first release, and 10 units to the side.
            h.Wait(0.2);
            Tap(h, 110, 100);
        }, "TouchStart 0, SimpleTap, TouchUp 0, TouchStart 0, DoubleTap, TouchUp 0"),
        ["long tap"] = (false, h =>
        {
            h.Down(0, 100, 100);
            h.Wait(1.2);
            Lift(h, 0);
        }, "TouchStart 0, LongTapStart, LongTapEnd, TouchUp 0"),
        ["swipe right"] = (false, h => Swipe(h, 200, 0), "TouchStart 0, SwipeStart None 0, SwipeEnd Right, TouchUp 0"),
        ["swipe up"] = (false, h => Swipe(h, 0, -150), "TouchStart 0, SwipeStart None 0, SwipeEnd Up, TouchUp 0"),
        ["swipe at 40 degrees"] = (false, h => Swipe(h, 150 * MathF.Cos(0.698f), -150 * MathF.Sin(0.698f)), "TouchStart 0, SwipeStart None 0, SwipeEnd Other, TouchUp 0"),
        ["two-finger tap"] = (true, h =>
        {
            TwoDown(h, 300, 500);
            h.Wait(0.1);
            LiftBoth(h);
        }, $"{TwoTouchesStart}, SimpleTap2, {TwoTouchesEnd}"),
        ["two-finger long tap"] = (true, h =>
        {
            TwoDown(h, 300, 500);
            h.Wait(1.2);
            LiftBoth(h);
        }, $"{TwoTouchesStart}, LongTapStart2, LongTapEnd2, {TwoTouchesEnd}"),
        ["pinch out"] = (true, h =>
        {
            TwoDown(h, 300, 500);
            // Each finger moves 100 outwards, so the gap grows from 200 to 400; the pinch in runs
            // the same change backwards.
            h.Drag(0.5, (0, -100, 0), (1, 100, 0));
            LiftBoth(h);
        }, $"{TwoTouchesStart}, Pinch out, {TwoTouchesEnd}"),
        ["pinch in"] = (true, h =>
        {
            TwoDown(h, 200, 600);
            h.Drag(0.5, (0, 100, 0), (1, -100, 0));
            LiftBoth(h);
        }, $"{TwoTouchesStart}, Pinch in, {TwoTouchesEnd}"),
        ["twist"] = (true, h =>
        {
            TwoDown(h, 300, 500);
            h.Twist(0.5, 0, 1, 45);
            LiftBoth(h);
        }, $"{TwoTouchesStart}, Twist left, {TwoTouchesEnd}"),
        ["two-finger swipe"] = (true, h =>
        {
            TwoDown(h, 300, 500);
            // Both fingers move by the same amount, so their gap stays 200 and the movement reads
            // as a swipe, not as a pinch or twist.
            h.Drag(0.4, (0, 0, -150), (1, 0, -150));
            LiftBoth(h);
        }, $"{TwoTouchesStart}, Swipe2 Up, {TwoTouchesEnd}"),
    };

    public static TheoryData<string, int> Gestures()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in s_gestures.Keys)
        {
            // A frame lasts about 17 ms at 60 and 67 ms at 15, so the 0.05 s pause in Swipe is
            // three frames at one rate and less than one at the other.
            data.Add(name, 60);
            data.Add(name, 15);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Each_gesture_is_recognised_the_same_at_any_frame_rate(string gesture, int framesPerSecond)
    {
        var (twoFingers, play, expected) = s_gestures[gesture];
        using var hand = new Hand(framesPerSecond);
        hand.Gestures.enable2FingersGesture = twoFingers;
        using var log = new GestureLog();

        play(hand);

        Assert.Equal(expected, log.Text);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(15)]
    public void A_long_tap_reports_every_frame_after_it_starts_and_a_swipe_ends_with_its_whole_vector(int framesPerSecond)
    {
        using var hand = new Hand(framesPerSecond);
        using var log = new GestureLog();
        hand.Down(0, 100, 100);
        hand.Wait(2);
        // The hold lasts 2 * framesPerSecond frames and the long tap reports in half of them, so
        // it begins about one second in: 60 of 120 frames, or 15 of 30.
        Assert.Equal(framesPerSecond, log.LongTaps);
        Assert.Equal(2 * framesPerSecond, log.TouchDowns);
        Lift(hand, 0);

        Swipe(hand, 120, -90);
        // The drag of (120, -90) has length sqrt(14400 + 8100) = 150. The reported vector has its
        // y turned round, because input y grows downwards while swipe y grows upwards.
        Assert.Equal(150f, log.LastSwipe.Length, 2);
        Assert.Equal(new(120, 90), log.LastSwipe.Vector);
    }

    [Fact]
    public void A_finger_lifted_from_a_pinch_ends_it_without_a_tap_and_the_other_finger_goes_on_under_its_own_id()
    {
        using var hand = new Hand(60);
        hand.Gestures.enable2FingersGesture = true;
        using var log = new GestureLog();
        hand.Down(3, 300, 200);
        hand.Down(7, 500, 200);
        // The gap grows from 200 to 320. The ids 3 and 7 show that events carry the finger's own
        // id and not its position in a list.
        hand.Drag(0.3, (3, -60, 0), (7, 60, 0));
        Lift(hand, 3);
        // Taken after Lift has run its frames, so the difference below covers just the drag of the
        // finger that is left.
        var downs = log.TouchDowns;
        hand.Drag(0.3, (7, 0, 50));
        Lift(hand, 7);

        Assert.Equal("TouchStart2, TouchStart 3, TouchStart 7, Pinch out, TouchUp2, TouchUp 3, TouchUp 7", log.Text);
        // A drag of 0.3 s at 60 frames a second is 18 frames, with one report for each.
        Assert.Equal(downs + 18, log.TouchDowns);
    }

    [Fact]
    public void With_two_finger_gestures_off_two_fingers_tap_on_their_own()
    {
        using var hand = new Hand(60);
        using var log = new GestureLog();
        hand.Down(0, 100, 100);
        hand.Down(1, 600, 100);
        hand.Wait(0.1);
        // The finger that went down last is lifted first, so the expected text also shows that
        // each tap belongs to its own finger.
        hand.Up(1);
        hand.Wait(0.1);
        hand.Up(0);
        hand.Wait(0.1);

        Assert.Equal("TouchStart 0, TouchStart 1, SimpleTap, TouchUp 1, SimpleTap, TouchUp 0", log.Text);
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("mouse")]
    public void A_finger_down_and_up_within_one_frame_still_taps(string pointer)
    {
        using var hand = new Hand(60, pointer == "mouse" ? DeviceProfile.Named("windows") : null);
        using var log = new GestureLog();
        if (pointer == "mouse")
        {
            // Press and release are both queued with no wait between them, so the input has to
            // keep both changes instead of just the latest state.
            hand.Player.Input.InjectMouse(new(100, 100), left: true);
            hand.Player.Input.InjectMouse(new(100, 100), left: false);
        }
        else
        {
            hand.Down(0, 100, 100);
            hand.Up(0);
        }
        hand.Wait(0.1);

        Assert.Equal("TouchStart 0, SimpleTap, TouchUp 0", log.Text);
    }

    [Theory]
    [InlineData(0.3, "SimpleTap, DoubleTap")]
    [InlineData(0.6, "SimpleTap, SimpleTap")]
    public void Mouse_clicks_soon_after_each_other_count_as_a_double_tap(double gapSeconds, string taps)
    {
        using var hand = new Hand(60, DeviceProfile.Named("windows"));
        using var log = new GestureLog();
        Click(hand);
        // Click itself takes two frames, so they are subtracted to put the two presses gapSeconds
        // apart: 0.3 - 0.033 leaves a wait of about 0.267 s.
        hand.Wait(gapSeconds - (2.0 / 60));
        Click(hand);

        Assert.Equal(taps, string.Join(", ", log.Events.Where(e => e.Contains("Tap"))));
    }

    private static void Click(Hand hand)
    {
        hand.Player.Input.InjectMouse(new(100, 100), left: true);
        hand.Player.Input.InjectMouse(new(100, 100), left: false);
        hand.Wait(2.0 / 60);
    }

    private static void Tap(Hand hand, float x, float y)
    {
        hand.Down(0, x, y);
        hand.Wait(0.1);
        Lift(hand, 0);
    }

    /// <summary>
    /// The finger rests briefly before it moves. A negative dy is a swipe up.
    /// </summary>
    private static void Swipe(Hand hand, float dx, float dy)
    {
        hand.Down(0, 100, 200);
        hand.Wait(0.05);
        hand.Drag(0.3, (0, dx, dy));
        Lift(hand, 0);
    }

    private static void TwoDown(Hand hand, float x0, float x1)
    {
        hand.Down(0, x0, 200);
        hand.Down(1, x1, 200);
    }

    /// <summary>
    /// The wait after the release runs the frames in which the touch up and the gesture's end are
    /// reported; without it the log would be read too early.
    /// </summary>
    private static void Lift(Hand hand, int finger)
    {
        hand.Up(finger);
        hand.Wait(0.1);
    }

    private static void LiftBoth(Hand hand)
    {
        // Both fingers go up before time advances, so neither is left alone on the screen for a
        // frame.
        hand.Up(0);
        hand.Up(1);
        hand.Wait(0.1);
    }
}
