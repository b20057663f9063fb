using System.Collections;
using Tidepool.Engine.Routines;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// One unit of asynchronous asset work, polled once per frame by the bundle manager's step.
/// A stepwise routine can wait on it: it keeps waiting until the operation is done.
/// </summary>
public abstract class LoadOperation : IEnumerator, IWaitObject
{
    protected string? m_error;

    /// <summary>The error text; empty or null while there is none.</summary>
    public string? error => m_error;

    /// <summary>True while the operation is not done.</summary>
    public virtual bool MoveNext() => !isDone;

    public virtual object? Current => null;

    public virtual void Reset()
    {
    }

    public bool KeepWaiting => MoveNext();

    public abstract bool isDone { get; }

    /// <summary>Progress in 0..1.</summary>
    public abstract float progress { get; }

    /// <summary>Advances the operation; called by the per-frame step while not done.</summary>
    public abstract void Update();

    /// <summary>Called once by the per-frame step after the operation is done, before it leaves the pending list.</summary>
    public abstract void OnFinished();

    public abstract string GetDebugInfo();

    /// <summary>Whether an error text is set.</summary>
    protected bool HasError => !string.IsNullOrEmpty(m_error);
}
