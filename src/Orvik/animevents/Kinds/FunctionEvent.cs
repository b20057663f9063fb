/*
 * Sends a function name and at most one argument to the caller through the engine's message calls.
 * paramType picks which stored field becomes the argument, and emitType picks whether the message
 * goes to the caller alone, upwards or downwards. With Int32, intParam 3 and Upwards, Start calls
 * SendUpwards with the function name and 3.
 */
using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

public enum AnimationEventParamTypes
{
    None = 0,
    Int32 = 1,
    Long = 2,
    Float = 3,
    String = 4,
    Boolean = 5,
    SceneObject = 6,
}

public enum AnimationEventEmitTypes
{
    Default = 0,
    Upwards = 1,
    Broadcast = 2,
}

/// <summary>Calls a function of the game by name on the caller (and its ancestors or descendants), with one parameter or none.</summary>
[EventMenu("函数调用")]
public sealed class FunctionEvent : KinemoEvent
{
    [Show("函数名")]
    public string functionName = "";

    [Show("参数类型")]
    public AnimationEventParamTypes paramType;

    [Show("参数", nameof(paramType), AnimationEventParamTypes.Int32)]
    public int intParam;

    [Show("参数", nameof(paramType), AnimationEventParamTypes.Long)]
    public long longParam;

    [Show("参数", nameof(paramType), AnimationEventParamTypes.Float)]
    public float floatParam;

    [Show("参数", nameof(paramType), AnimationEventParamTypes.String)]
    public string? stringParam;

    [Show("参数", nameof(paramType), AnimationEventParamTypes.Boolean)]
    public bool boolParam;

    [Show("参数", nameof(paramType), AnimationEventParamTypes.SceneObject)]
    public VarSceneObject? goParam;

    [Show("发射类型")]
    public AnimationEventEmitTypes emitType;

    /// <summary>
    /// Value types come back boxed. A null string becomes an empty one, while a missing goParam,
    /// None and an unlisted type give null.
    /// </summary>
    public object? parameter => paramType switch
    {
        AnimationEventParamTypes.Int32 => intParam,
        AnimationEventParamTypes.Long => longParam,
        AnimationEventParamTypes.Float => floatParam,
        AnimationEventParamTypes.String => stringParam ?? "",
        AnimationEventParamTypes.Boolean => boolParam,
        AnimationEventParamTypes.SceneObject => goParam?.value,
        _ => null,
    };

    public override void Start(SceneObject caller)
    {
        if (string.IsNullOrEmpty(functionName))
        {
            // The event holds no reference to its emitter, so the log takes the names from the
            // static current, which is null outside loading and starting.
            var emitter = KinemoEventEmitter.current;
            Log.KinemoEvent.Error("FunctionEvent - Function name is null. at {0}: {1}", emitter?.Name, emitter?.firingStateName);
            return;
        }
        // Read once per start, so a change to goParam's value is picked up by the next firing.
        var argument = paramType == AnimationEventParamTypes.None ? null : parameter;
        switch (emitType)
        {
            case AnimationEventEmitTypes.Broadcast:
                caller.Broadcast(functionName, argument);
                break;
            case AnimationEventEmitTypes.Upwards:
                caller.SendUpwards(functionName, argument);
                break;
            // Default and unlisted values reach only the caller itself.
            default:
                caller.Send(functionName, argument);
                break;
        }
    }
}
