namespace Tidepool.Engine.Input;

/// <summary>
/// One named axis driven by keys: held positive keys push it toward 1, negative ones toward -1, at
/// <see cref="Sensitivity"/> per second; with none held it falls back to 0 at <see cref="Gravity"/> per second.
/// Reversing snaps through 0 at once, and values within <see cref="DeadZone"/> of 0 read as 0.
/// </summary>
public sealed class InputAxis
{
    private readonly int[] _positiveKeys;
    private readonly int[] _negativeKeys;
    private float _value;

    public InputAxis(string name, int[] positiveKeys, int[] negativeKeys)
    {
        Name = name;
        _positiveKeys = positiveKeys;
        _negativeKeys = negativeKeys;
    }

    public string Name { get; }

    public float Sensitivity { get; set; } = 3f;

    public float Gravity { get; set; } = 3f;

    public float DeadZone { get; set; } = 0.001f;

    /// <summary>The smoothed value in [-1, 1].</summary>
    public float Value => MathF.Abs(_value) < DeadZone ? 0f : _value;

    /// <summary>-1, 0 or 1 from the keys held now, without smoothing.</summary>
    public float RawValue { get; private set; }

    internal void Update(InputState input, float deltaTime)
    {
        RawValue = (AnyDown(input, _positiveKeys) ? 1f : 0f) - (AnyDown(input, _negativeKeys) ? 1f : 0f);
        if (RawValue != 0 && MathF.Sign(_value) == -MathF.Sign(RawValue))
        {
            _value = 0;
        }
        var rate = RawValue == 0 ? Gravity : Sensitivity;
        _value = MoveTowards(_value, RawValue, rate * deltaTime);
    }

    private static bool AnyDown(InputState input, int[] keys)
    {
        foreach (var key in keys)
        {
            if (input.IsKeyDown(key))
            {
                return true;
            }
        }
        return false;
    }

    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + (MathF.Sign(target - value) * step);
}
