namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>An event waiting to run: seconds left, and the state it belongs to.</summary>
public sealed class DelayItem(float time, KinemoState state, KinemoEvent evt)
{
    public float time = time;
    public KinemoState state = state;
    public KinemoEvent evt = evt;
}
