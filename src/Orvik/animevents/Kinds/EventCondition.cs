/*
 * Decides whether an event may fire by comparing animator parameters with stored values.
 * EventCondition walks its entries and stops at the first that fails; each entry reads its
 * parameter by the declared type and compares it with the value field of that type. Nothing is
 * cached, so each test sees the animator's present values.
 */
using Tidepool.Engine.Animation;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

public enum EventConditionParamTypes
{
    Int = 0,
    Float = 1,
    Boolean = 2,
}

public enum EventConditionModes
{
    Equal = 0,
    NotEqual = 1,
    GreaterThan = 2,
    LessThan = 3,
    GreaterEqualThan = 4,
    LessEqualThan = 5,
}

/// <summary>One test of an animator parameter.</summary>
public sealed class EventConditionEntry
{
    public string conditionParam = "";
    public EventConditionParamTypes conditionParamType;
    public EventConditionModes conditionMode;
    public float floatValue;
    public int intValue;
    public bool boolValue;

    /// <summary>
    /// The mode counts only for numbers: a Boolean entry tests equality whatever its mode. A Float
    /// entry compares only with GreaterThan and LessThan, both strict, and passes with other modes.
    /// </summary>
    public bool Test(Animator animator) => conditionParamType switch
    {
        EventConditionParamTypes.Boolean => animator.GetBool(conditionParam) == boolValue,
        EventConditionParamTypes.Float => conditionMode switch
        {
            EventConditionModes.GreaterThan => animator.GetFloat(conditionParam) > floatValue,
            EventConditionModes.LessThan => animator.GetFloat(conditionParam) < floatValue,
            _ => true,
        },
        EventConditionParamTypes.Int => Compare(animator.GetInteger(conditionParam)),
        _ => true,
    };

    /// <summary>
    /// With intValue 3, a parameter of 3 passes Equal, GreaterEqualThan and LessEqualThan and fails
    /// the other three modes. An unlisted mode passes.
    /// </summary>
    private bool Compare(int value) => conditionMode switch
    {
        EventConditionModes.Equal => value == intValue,
        EventConditionModes.NotEqual => value != intValue,
        EventConditionModes.GreaterThan => value > intValue,
        EventConditionModes.LessThan => value < intValue,
        EventConditionModes.GreaterEqualThan => value >= intValue,
        EventConditionModes.LessEqualThan => value <= intValue,
        _ => true,
    };
}

/// <summary>The animator-parameter tests an event makes before each firing; all must pass (an empty list passes).</summary>
public sealed class EventCondition
{
    public List<EventConditionEntry>? conditions = [];

    public bool Test(Animator? animator)
    {
        if (conditions is null || conditions.Count == 0)
        {
            return true;
        }
        foreach (var entry in conditions)
        {
            // An empty slot or an entry without a parameter name counts as passed, even when there
            // is no animator.
            if (entry is null || string.IsNullOrEmpty(entry.conditionParam))
            {
                continue;
            }
            // A named parameter cannot be checked without an animator, so the event is held back.
            if (animator is null || !entry.Test(animator))
            {
                return false;
            }
        }
        return true;
    }
}
