/*
 * Looks up the Animator on the caller at each start and writes one parameter, taking the value
 * from the field that matches paramType.
 */
using Tidepool.Engine;
using Tidepool.Engine.Animation;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Sets a parameter of the caller's animator.</summary>
[EventMenu("动作设置")]
public sealed class AnimatorParamEvent : KinemoEvent
{
    public string parameter = "";
    public AnimatorParameterType paramType = AnimatorParameterType.Float;
    public float floatParam;
    public int intParam;
    public bool boolParam;

    public override void Start(SceneObject caller)
    {
        var animator = caller.GetComponent<Animator>();
        // Without an animator there is nothing to set, so the event logs the caller and ends
        // without throwing.
        if (animator is null)
        {
            Log.KinemoEvent.Error("AnimatorParamEvent - not find Animator. at {0}", caller);
            return;
        }
        // Only the field of the chosen type is read: with Int and intParam 3, floatParam and
        // boolParam have no effect. A trigger takes no value, and an unlisted type sets nothing.
        switch (paramType)
        {
            case AnimatorParameterType.Float:
                animator.SetFloat(parameter, floatParam);
                break;
            case AnimatorParameterType.Int:
                animator.SetInteger(parameter, intParam);
                break;
            case AnimatorParameterType.Bool:
                animator.SetBool(parameter, boolParam);
                break;
            case AnimatorParameterType.Trigger:
                animator.SetTrigger(parameter);
                break;
        }
    }
}
