/*
 * Starts tweens: each public method packs its end value into a Vector4 and goes through Start,
 * which checks it, takes a slot and returns a handle. What Start doesn't know, such as a setter,
 * start value or normalised rotation, is written afterwards through Resolve, which finds nothing
 * when the start was refused. This must happen before Update first steps the tween, because that
 * step computes the span from start to end. Transform tweens read their start value only then, so
 * a delay or an earlier move counts.
 */
using System.Numerics;

namespace Tidepool.Engine.Tween;

public sealed partial class TweenSystem
{
    /// <summary>Moves the object from where it is when the tween starts to <paramref name="to"/>, in world or local coordinates.</summary>
    public TweenHandle MoveTo(Transform target, Vector3 to, float duration, Space space = Space.World) =>
        Start(space == Space.World ? TweenKind.Position : TweenKind.LocalPosition, target, new Vector4(to, 0), duration);

    /// <summary>Turns the object from its rotation when the tween starts to <paramref name="to"/>.</summary>
    public TweenHandle RotateTo(Transform target, Quaternion to, float duration, Space space = Space.World)
    {
        var handle = Start(space == Space.World ? TweenKind.Rotation : TweenKind.LocalRotation, target, new Vector4(to.X, to.Y, to.Z, to.W), duration);
        if (Resolve(handle.Id) is { } tween)
        {
            // Apply slerps towards this unit quaternion; the raw components in To serve the finite
            // check in Start.
            tween.ToRotation = Quaternion.Normalize(to);
        }
        return handle;
    }

    /// <summary>Scales the object from its local scale when the tween starts to <paramref name="to"/>.</summary>
    public TweenHandle ScaleTo(Transform target, Vector3 to, float duration) =>
        Start(TweenKind.LocalScale, target, new Vector4(to, 0), duration);

    /// <summary>Hands every frame's value between <paramref name="from"/> and <paramref name="to"/> to <paramref name="setter"/>.</summary>
    public TweenHandle Value(float from, float to, float duration, Action<float> setter) =>
        StartValue(TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, setter);

    public TweenHandle Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        StartValue(TweenKind.Vector2, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration, setter);

    public TweenHandle Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        StartValue(TweenKind.Vector3, new Vector4(from, 0), new Vector4(to, 0), duration, setter);

    public TweenHandle Value(Color from, Color to, float duration, Action<Color> setter) =>
        StartValue(TweenKind.Color, new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A), duration, setter);

    /// <summary>The factor 0 to 1 of a tween component, which stops with the component's object.</summary>
    internal TweenHandle Factor(TweenComponent receiver, float duration)
    {
        var handle = Start(TweenKind.Component, null, new Vector4(1, 0, 0, 0), duration);
        // Step checks Owner each frame and frees the tween once that object is destroyed or marked
        // for it, as there is no Transform to check.
        if (Resolve(handle.Id) is { } tween)
        {
            (tween.Receiver, tween.Owner) = (receiver, receiver.SceneObject);
        }
        return handle;
    }

    private TweenHandle StartValue(TweenKind kind, Vector4 from, Vector4 to, float duration, Delegate setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        // Checked before Start, so a refused tween takes no slot.
        if (!IsFinite(from))
        {
            _log.Error($"Tween refused: its start {Show(from)} is not a finite value.");
            return default;
        }
        var handle = Start(kind, null, to, duration);
        if (Resolve(handle.Id) is { } tween)
        {
            // CaptureFrom has no case for value kinds, so the start must be stored here.
            tween.From = from;
            // Only the cast matching the kind succeeds, and Apply calls that setter without a null
            // check.
            tween.FloatSetter = setter as Action<float>;
            tween.Vector2Setter = setter as Action<Vector2>;
            tween.Vector3Setter = setter as Action<Vector3>;
            tween.ColorSetter = setter as Action<Color>;
        }
        return handle;
    }

    private TweenHandle Start(TweenKind kind, Transform? target, Vector4 to, float duration)
    {
        // A missing transform throws, while bad numbers or a full table only log and return a
        // default handle.
        if (target is null && kind is not (TweenKind.Float or TweenKind.Vector2 or TweenKind.Vector3 or TweenKind.Color or TweenKind.Component))
        {
            throw new ArgumentNullException(nameof(target));
        }
        if (!IsFinite(to))
        {
            _log.Error($"Tween refused: its target {Show(to)} is not a finite value.");
            return default;
        }
        // Comparisons with NaN are false, so Advance would never see the end.
        if (float.IsNaN(duration))
        {
            _log.Error("Tween refused: its duration is not a number.");
            return default;
        }
        var tween = TakeSlot();
        if (tween is null)
        {
            _log.Error($"Tween refused: {MaxSlots} tweens are already running.");
            return default;
        }
        tween.InUse = true;
        tween.Kind = kind;
        tween.Target = target;
        tween.To = to;
        // Zero and negative durations are kept; they finish on their first step with progress 1.
        tween.Duration = float.IsPositiveInfinity(duration) ? float.MaxValue : duration;
        // Saves a division per frame: a duration of 4 gives 0.25, so 1 elapsed is progress 0.25.
        tween.InverseDuration = tween.Duration > 0 ? 1.0 / tween.Duration : 0;
        // Update skips a tween in its creation frame unless its duration is zero or less.
        tween.CreatedFrame = _time.FrameCount;
        ActiveCount++;
        // Generation 3 in slot 5 gives 3 * 65536 + 5 = 196613. Free raises the generation, so old
        // handles stop resolving when the slot is reused.
        return new TweenHandle(this, (tween.Generation << SlotBits) | tween.Slot);
    }

    /// <summary>
    /// Prefers freed slots, then unused ones; null when all 65536 are taken.
    /// </summary>
    private Tween? TakeSlot()
    {
        if (_free.Count > 0)
        {
            return _slots[_free.Pop()];
        }
        if (_used == MaxSlots)
        {
            return null;
        }
        if (_used == _slots.Length)
        {
            // Doubling from 16 lands exactly on MaxSlots.
            Array.Resize(ref _slots, Math.Max(16, _slots.Length * 2));
        }
        var tween = new Tween(_used);
        // A tween's slot number must equal its index, since Resolve and Free rely on it.
        _slots[_used++] = tween;
        return tween;
    }

    private static bool IsFinite(Vector4 value) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W);

    private static string Show(Vector4 value) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({value.X}, {value.Y}, {value.Z}, {value.W})");
}
