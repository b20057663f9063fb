using System.Numerics;

namespace Tidepool.Engine.Tween;

/// <summary>
/// The player's tweens: values moved from a start to an end over a duration along an easing curve, advanced once
/// a frame after the per-frame updates. A tween first advances in the frame after the one it was made in, and
/// completes in the frame its time runs out; in a loop the time beyond the end carries into the next pass. Slots
/// are reused, so running tweens allocate nothing. Main thread only.
/// </summary>
public sealed partial class TweenSystem
{
    /// <summary>Time within this of the end counts as the end, so sums of frame times do not finish a frame late.</summary>
    private const double EndTolerance = 1e-6;

    private const int SlotBits = 16;
    private const int MaxSlots = 1 << SlotBits;
    private const int MaxGeneration = (1 << (31 - SlotBits)) - 1;

    private readonly FrameTime _time;
    private readonly DebugLog _log;
    private readonly Stack<int> _free = new();
    private Tween[] _slots = [];
    private int _used;

    internal TweenSystem(FrameTime time, DebugLog log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Tweens that wait, run or are paused.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>The handle of a tween by its <see cref="TweenHandle.Id"/>; a handle to nothing when it ended.</summary>
    public TweenHandle FromId(int id) => new(this, id);

    internal Tween? Resolve(int id)
    {
        var slot = id & (MaxSlots - 1);
        if (id <= 0 || slot >= _used)
        {
            return null;
        }
        var tween = _slots[slot];
        return tween.InUse && tween.Generation == id >>> SlotBits ? tween : null;
    }

    internal void Free(Tween tween)
    {
        if (!tween.InUse)
        {
            return;
        }
        tween.Clear();
        tween.Generation = tween.Generation == MaxGeneration ? 1 : tween.Generation + 1;
        _free.Push(tween.Slot);
        ActiveCount--;
    }

    /// <summary>Advances every tween by this frame's time.</summary>
    internal void Update()
    {
        var frame = _time.FrameCount;
        var scaled = _time.DeltaTime;
        var unscaled = _time.UnscaledDeltaTime;
        var next = 0;
        var generation = 0;
        while (next < _used)
        {
            // One guard for the whole pass: a tween whose callback or setter throws is logged and dropped, and the pass goes on after it.
            try
            {
                for (; next < _used; next++)
                {
                    var tween = _slots[next];
                    if (tween.InUse && !tween.Paused && (tween.CreatedFrame != frame || tween.Duration <= 0))
                    {
                        generation = tween.Generation;
                        Step(tween, tween.Unscaled ? unscaled : scaled);
                    }
                }
            }
            catch (Exception error)
            {
                _log.Exception(error);
                // A completion that started a tween in the same slot before it threw leaves that newer tween alone.
                if (_slots[next].Generation == generation)
                {
                    Free(_slots[next]);
                }
                next++;
            }
        }
    }

    private void Step(Tween tween, float delta)
    {
        if (IsGone(tween.Owner) || IsGone(tween.Target?.SceneObject))
        {
            Free(tween);
            return;
        }
        // Most frames of most tweens: running, and not at the end of a pass.
        if (tween.Started && tween.DelayLeft <= 0 && tween.Elapsed + delta + EndTolerance < tween.Duration)
        {
            tween.Elapsed += delta;
            var progress = (float)(tween.Elapsed * tween.InverseDuration);
            Apply(tween, tween.Backward ? 1f - progress : progress);
            tween.UpdateCallback?.Invoke();
            return;
        }
        StepSlowly(tween, delta);
    }

    /// <summary>A frame that waits, starts, or turns or ends a pass.</summary>
    private void StepSlowly(Tween tween, float delta)
    {
        var generation = tween.Generation;
        if (tween.DelayLeft > 0)
        {
            tween.DelayLeft -= delta;
            if (tween.DelayLeft > 0)
            {
                return;
            }
            delta = -tween.DelayLeft;
            tween.DelayLeft = 0;
        }
        if (!tween.Started)
        {
            tween.Started = true;
            CaptureStart(tween);
            tween.StartCallback?.Invoke();
            if (tween.Generation != generation || !tween.InUse)
            {
                return;
            }
        }
        var finished = Advance(tween, delta);
        var progress = tween.Duration > 0 ? (float)(tween.Elapsed * tween.InverseDuration) : 1f;
        Apply(tween, tween.Backward ? 1f - progress : progress);
        tween.UpdateCallback?.Invoke();
        if (finished && tween.Generation == generation && tween.InUse)
        {
            var complete = tween.CompleteCallback;
            Free(tween);
            complete?.Invoke();
        }
    }

    private static bool IsGone(SceneObject? owner) => owner is { IsDestroyed: true } or { IsMarkedForDestruction: true };

    /// <summary>Moves the tween's time on, turning passes over; true when its last pass has ended.</summary>
    private static bool Advance(Tween tween, float delta)
    {
        if (tween.Duration <= 0)
        {
            return true;
        }
        tween.Elapsed += delta;
        if (tween.Elapsed + EndTolerance < tween.Duration)
        {
            return false;
        }
        var passes = Math.Floor((tween.Elapsed + EndTolerance) / tween.Duration);
        var left = tween.Loop == LoopMode.Once ? 1 : tween.LoopCount > 0 ? tween.LoopCount - tween.PassesDone : int.MaxValue;
        if (passes >= left)
        {
            TurnRound(tween, left - 1);
            tween.PassesDone += left;
            tween.Elapsed = tween.Duration;
            return true;
        }
        TurnRound(tween, (long)passes);
        tween.PassesDone = (int)Math.Min(int.MaxValue, tween.PassesDone + passes);
        tween.Elapsed = Math.Max(0, tween.Elapsed - (passes * tween.Duration));
        return false;
    }

    private static void TurnRound(Tween tween, long passes)
    {
        if (tween.Loop == LoopMode.PingPong && passes % 2 == 1)
        {
            tween.Backward = !tween.Backward;
        }
    }

    private static void CaptureStart(Tween tween)
    {
        CaptureFrom(tween);
        tween.Span = tween.To - tween.From;
    }

    private static void CaptureFrom(Tween tween)
    {
        var target = tween.Target;
        switch (tween.Kind)
        {
            case TweenKind.Position:
                tween.From = new Vector4(target!.Position, 0);
                break;
            case TweenKind.LocalPosition:
                tween.From = new Vector4(target!.LocalPosition, 0);
                break;
            case TweenKind.LocalScale:
                tween.From = new Vector4(target!.LocalScale, 0);
                break;
            case TweenKind.Rotation:
                tween.FromRotation = target!.Rotation;
                break;
            case TweenKind.LocalRotation:
                tween.FromRotation = target!.LocalRotation;
                break;
        }
    }

    private static void Apply(Tween tween, float progress)
    {
        var factor = tween.Ease == Ease.Custom && tween.Curve is null ? progress : Easing.Evaluate(tween.Ease, 0f, 1f, progress, tween.Curve);
        var value = tween.From + (tween.Span * factor);
        switch (tween.Kind)
        {
            case TweenKind.Position:
                tween.Target!.Position = value.AsVector3();
                break;
            case TweenKind.LocalPosition:
                tween.Target!.LocalPosition = value.AsVector3();
                break;
            case TweenKind.LocalScale:
                tween.Target!.LocalScale = value.AsVector3();
                break;
            case TweenKind.Rotation:
                tween.Target!.Rotation = Quaternion.Slerp(tween.FromRotation, tween.ToRotation, factor);
                break;
            case TweenKind.LocalRotation:
                tween.Target!.LocalRotation = Quaternion.Slerp(tween.FromRotation, tween.ToRotation, factor);
                break;
            case TweenKind.Float:
                tween.FloatSetter!(value.X);
                break;
            case TweenKind.Vector2:
                tween.Vector2Setter!(new Vector2(value.X, value.Y));
                break;
            case TweenKind.Vector3:
                tween.Vector3Setter!(value.AsVector3());
                break;
            case TweenKind.Color:
                tween.ColorSetter!(new Color(value.X, value.Y, value.Z, value.W));
                break;
            case TweenKind.Component:
                tween.Receiver!.Sample(value.X);
                break;
        }
    }
}
