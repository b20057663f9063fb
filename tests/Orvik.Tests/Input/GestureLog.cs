/*
 * Turns the gesture recogniser's callbacks into a transcript that a test can compare as plain
 * text. The constructor builds one delegate per event, keeps it in a field and subscribes them
 * all; from then on a callback either passes a name through Add to the event list or bumps a
 * counter or total. The subscriptions are made on static members of TouchInput, not on one
 * recogniser, so a log goes on listening until Dispose removes them.
 */
using System.Numerics;
using Orvik;

namespace Tidepool.Orvik.Tests.Input;

/// <summary>
/// Listens to every handler list of the gesture recogniser. <see cref="Events"/> keeps the events that happen once
/// per gesture, with runs of the same event (a pinch over many frames) as one; the every-frame ones are counted.
/// </summary>
internal sealed class GestureLog : IDisposable
{
    /// <summary>
    /// Each delegate is kept in a field because -= removes only an equal delegate. Writing the same
    /// lambda again when unsubscribing would make a different one and leave the first attached.
    /// </summary>
    private readonly TouchHandler _start, _up, _tap, _doubleTap, _longStart, _longEnd, _down, _long;
    private readonly SwipeHandler _swipeStart, _swipeEnd, _swipe;
    private readonly Touch2FingersHandler _start2, _up2, _tap2, _doubleTap2, _longStart2, _longEnd2, _down2;
    private readonly Swipe2FingersHandler _swipe2;
    private readonly PinchHandler _pinch;
    private readonly TwistHandler _twist;

    public GestureLog()
    {
        _start = (f, _) => Add($"TouchStart {f}");
        _up = (f, _) => Add($"TouchUp {f}");
        _tap = (f, _) => Add("SimpleTap");
        _doubleTap = (f, _) => Add("DoubleTap");
        _longStart = (f, _) => Add("LongTapStart");
        _longEnd = (f, _) => Add("LongTapEnd");
        // Counting instead of naming also keeps these calls from landing between two equal names,
        // which would split a run that Add folds into one.
        _down = (_, _) => TouchDowns++;
        _long = (_, _) => LongTaps++;
        // The length is part of the text, so two swipe starts in a row fold together only when
        // both direction and length match.
        _swipeStart = (f, _, _, swipe, length, _) => Add($"SwipeStart {swipe} {length}");
        _swipeEnd = (f, start, end, swipe, length, vector) =>
        {
            Add($"SwipeEnd {swipe}");
            // Overwritten at every swipe end, even when Add drops the name as a repeat.
            LastSwipe = (length, vector);
        };
        _swipe = (_, _, _, _, _, _) => Swipes++;
        _start2 = _ => Add("TouchStart2");
        _up2 = _ => Add("TouchUp2");
        _tap2 = _ => Add("SimpleTap2");
        _doubleTap2 = _ => Add("DoubleTap2");
        _longStart2 = _ => Add("LongTapStart2");
        _longEnd2 = _ => Add("LongTapEnd2");
        _down2 = _ => TouchDowns2++;
        _swipe2 = (_, swipe) => Add($"Swipe2 {swipe}");
        _pinch = delta =>
        {
            // A zero delta counts as "Pinch in". Deltas of 3, 2 and -1 give "Pinch out", "Pinch
            // in" and a total of 4.
            Add(delta > 0 ? "Pinch out" : "Pinch in");
            PinchTotal += delta;
        };
        _twist = angle =>
        {
            Add(angle > 0 ? "Twist left" : "Twist right");
            TwistTotal += angle;
        };
        Subscribe(true);
    }

    public List<string> Events { get; } = [];

    public int TouchDowns { get; private set; }

    public int LongTaps { get; private set; }

    public int Swipes { get; private set; }

    public int TouchDowns2 { get; private set; }

    public float PinchTotal { get; private set; }

    public float TwistTotal { get; private set; }

    /// <summary>
    /// Stays at zero length and a zero vector until the first swipe ends.
    /// </summary>
    public (float Length, Vector2 Vector) LastSwipe { get; private set; }

    public string Text => string.Join(", ", Events);

    public void Dispose() => Subscribe(false);

    /// <summary>
    /// Compares with the last entry only, so A, A, B, A is kept as A, B, A. The count is tested
    /// first because indexing from the end of an empty list throws.
    /// </summary>
    private void Add(string name)
    {
        if (Events.Count == 0 || Events[^1] != name)
        {
            Events.Add(name);
        }
    }

    /// <summary>
    /// Both halves must name the same handlers: one left out of the second half would stay in the
    /// static list after Dispose and keep this log alive.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (on)
        {
            TouchInput.OnTouchStart += _start;
            TouchInput.OnTouchUp += _up;
            TouchInput.OnSimpleTap += _tap;
            TouchInput.OnDoubleTap += _doubleTap;
            TouchInput.OnLongTapStart += _longStart;
            TouchInput.OnLongTapEnd += _longEnd;
            TouchInput.OnTouchDown += _down;
            TouchInput.OnLongTap += _long;
            TouchInput.OnSwipeStart += _swipeStart;
            TouchInput.OnSwipeEnd += _swipeEnd;
            TouchInput.OnSwipe += _swipe;
            TouchInput.OnTouchStart2Fingers += _start2;
            TouchInput.OnTouchUp2Fingers += _up2;
            TouchInput.OnSimpleTap2Fingers += _tap2;
            TouchInput.OnDoubleTap2Fingers += _doubleTap2;
            TouchInput.OnLongTapStart2Fingers += _longStart2;
            TouchInput.OnLongTapEnd2Fingers += _longEnd2;
            TouchInput.OnTouchDown2Fingers += _down2;
            TouchInput.OnSwipe2Fingers += _swipe2;
            TouchInput.OnPinch += _pinch;
            TouchInput.OnTwist += _twist;
            return;
        }
        TouchInput.OnTouchStart -= _start;
        TouchInput.OnTouchUp -= _up;
        TouchInput.OnSimpleTap -= _tap;
        TouchInput.OnDoubleTap -= _doubleTap;
        TouchInput.OnLongTapStart -= _longStart;
        TouchInput.OnLongTapEnd -= _longEnd;
        TouchInput.OnTouchDown -= _down;
        TouchInput.OnLongTap -= _long;
        TouchInput.OnSwipeStart -= _swipeStart;
        TouchInput.OnSwipeEnd -= _swipeEnd;
        TouchInput.OnSwipe -= _swipe;
        TouchInput.OnTouchStart2Fingers -= _start2;
        TouchInput.OnTouchUp2Fingers -= _up2;
        TouchInput.OnSimpleTap2Fingers -= _tap2;
        TouchInput.OnDoubleTap2Fingers -= _doubleTap2;
        TouchInput.OnLongTapStart2Fingers -= _longStart2;
        TouchInput.OnLongTapEnd2Fingers -= _longEnd2;
        TouchInput.OnTouchDown2Fingers -= _down2;
        TouchInput.OnSwipe2Fingers -= _swipe2;
        TouchInput.OnPinch -= _pinch;
        TouchInput.OnTwist -= _twist;
    }
}
