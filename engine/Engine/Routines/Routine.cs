using System.Collections;

namespace Tidepool.Engine.Routines;

/// <summary>
/// A stepwise routine: an iterator run a step at a time, resuming whenever what it yielded is over.
/// Yield null for the next frame, <see cref="Wait.EndOfFrame"/>, <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>/<see cref="WaitWhile"/>, another routine or iterator
/// (resumes when it ends), or any <see cref="IWaitObject"/>.
/// </summary>
public sealed class Routine : IWaitObject
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end, threw, or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    public bool KeepWaiting => !IsFinished;

    internal IEnumerator Body { get; }

    /// <summary>Changes whenever the routine stops waiting, so stale schedule entries are ignored.</summary>
    internal int Generation { get; set; }

    internal IWaitObject? PolledWait { get; set; }

    /// <summary>Routines waiting for this one to end.</summary>
    internal List<Routine>? Waiters { get; set; }
}
