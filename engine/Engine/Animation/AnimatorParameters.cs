/*
 * Keeps parameter values in arrays that follow the order of the controller's parameter list, so
 * transitions can test them by index instead of by name. The constructor copies types and
 * defaults, and IndexOf turns names into indexes. LayerPlayback calls Pass to test a transition
 * and calls ConsumeTriggers only once it takes that transition, so a trigger stays set while an
 * exit time is still to come.
 */
namespace Tidepool.Engine.Animation;

/// <summary>The parameter values of one animator, by index; numbers, bools and triggers share one float slot each.</summary>
internal sealed class AnimatorParameters
{
    private readonly Dictionary<string, int> _indexes = new(StringComparer.Ordinal);
    private readonly AnimatorParameterType[] _types;
    private readonly float[] _values;

    public AnimatorParameters(List<AnimatorParameter> parameters)
    {
        _types = new AnimatorParameterType[parameters.Count];
        _values = new float[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            // With a duplicate name the first parameter keeps the name; the later one still fills
            // its slot, so indexes go on matching list positions.
            _indexes.TryAdd(parameter.Name, i);
            _types[i] = parameter.Type;
            // An Int beyond 16777216 may be rounded here, since the slot is a float.
            _values[i] = parameter.Type switch
            {
                AnimatorParameterType.Float => parameter.DefaultFloat,
                AnimatorParameterType.Int => parameter.DefaultInt,
                _ => parameter.DefaultBool ? 1 : 0,
            };
        }
    }

    /// <summary>
    /// Gives -1 for an unknown name; the arrays throw on that index, so test for it first.
    /// </summary>
    public int IndexOf(string name) => _indexes.TryGetValue(name, out var index) ? index : -1;

    public AnimatorParameterType TypeAt(int index) => _types[index];

    public float this[int index]
    {
        get => _values[index];
        // An Int slot drops the fraction toward zero, 2.7 to 2 and -2.7 to -2, so Equals against a
        // whole threshold can hold.
        set => _values[index] = _types[index] == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    /// <summary>
    /// All conditions must hold, and an empty array passes, which lets a transition depend on its
    /// exit time alone.
    /// </summary>
    public bool Pass((int Parameter, AnimatorCondition Condition)[] conditions)
    {
        foreach (var (index, condition) in conditions)
        {
            var value = _values[index];
            var passes = condition.Mode switch
            {
                AnimatorConditionMode.If => value != 0,
                AnimatorConditionMode.IfNot => value == 0,
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                AnimatorConditionMode.Equals => value == condition.Threshold,
                _ => value != condition.Threshold,
            };
            if (!passes)
            {
                return false;
            }
        }
        return true;
    }

    public void ConsumeTriggers((int Parameter, AnimatorCondition Condition)[] conditions)
    {
        foreach (var (index, _) in conditions)
        {
            // Only triggers are cleared; a Bool tested by the same transition keeps its value.
            if (_types[index] == AnimatorParameterType.Trigger)
            {
                _values[index] = 0;
            }
        }
    }
}
