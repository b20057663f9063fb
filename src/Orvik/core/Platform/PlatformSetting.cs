namespace Orvik;

/// <summary>One setting of a <see cref="PlatformDependentValue{T}"/>, remembering whether it was given.</summary>
public class PlatformSetting<T>
{
    public T Setting = default!;
    public bool WasSet;

    public void Set(T val)
    {
        Setting = val;
        WasSet = true;
    }

    public T Get() => Setting;
}
