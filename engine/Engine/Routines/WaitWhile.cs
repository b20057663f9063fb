namespace Tidepool.Engine.Routines;

/// <summary>Resume once the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitObject
{
    public bool KeepWaiting => condition();
}
