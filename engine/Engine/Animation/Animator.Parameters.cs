namespace Tidepool.Engine.Animation;

/// <summary>Parameter values by name. Reading an unknown name gives the default; setting one is a warning.</summary>
public sealed partial class Animator
{
    public float GetFloat(string name) => Read(name);

    public int GetInteger(string name) => (int)Read(name);

    public bool GetBool(string name) => Read(name) != 0;

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameters.IndexOf(name) >= 0;
    }

    public void SetFloat(string name, float value) => Write(name, value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Write(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Write(name, value ? 1 : 0, AnimatorParameterType.Bool);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Write(name, 1, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Write(name, 0, AnimatorParameterType.Trigger);

    private float Read(string name)
    {
        EnsureBound();
        var index = _parameters.IndexOf(name);
        return index < 0 ? 0 : _parameters[index];
    }

    private void Write(string name, float value, AnimatorParameterType type)
    {
        EnsureBound();
        var index = _parameters.IndexOf(name);
        if (index < 0 || _parameters.TypeAt(index) != type)
        {
            Player.Log.Warning($"Animator on {Name}: no {type} parameter {name}");
            return;
        }
        _parameters[index] = value;
    }
}
