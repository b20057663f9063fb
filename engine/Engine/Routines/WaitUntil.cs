namespace Tidepool.Engine.Routines;

/// <summary>Resume once the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitObject
{
    public bool KeepWaiting => !condition();
}
