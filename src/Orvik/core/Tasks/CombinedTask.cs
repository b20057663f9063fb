namespace Orvik;

/// <summary>
/// A task that completes from the states of the tasks it combines, looked at again each time one of them
/// completes. The failures of faulted members are gathered into its <see cref="Task.exception"/>.
/// </summary>
public abstract class CombinedTask : Task
{
    protected readonly Task[] m_tasks;

    protected CombinedTask(Task[] tasks)
        : base(static () => { })
    {
        m_tasks = tasks;
    }

    /// <summary>Asks every running member to stop.</summary>
    public override void AbortThread()
    {
        foreach (var member in m_tasks)
        {
            if (member.state == TState.Running)
            {
                member.AbortThread();
            }
        }
    }

    /// <summary>Whether the promise may complete, given how many members have completed and how many are left.</summary>
    protected abstract bool IsDecided(int completed, int pending);

    /// <summary>Looks at every member and completes the promise once it is decided.</summary>
    protected void Evaluate(Task _)
    {
        AggregateException? collected = null;
        lock (m_tasks)
        {
            if (isCompleted)
            {
                return;
            }
            if (state == TState.Created)
            {
                SetState(TState.Running);
            }
            int completed = 0, pending = 0;
            foreach (var member in m_tasks)
            {
                switch (member.state)
                {
                    case TState.Created or TState.Running:
                        pending++;
                        break;
                    case TState.Faulted:
                        completed++;
                        (collected ??= new AggregateException()).AddException(member.exception!);
                        break;
                    case TState.Successful or TState.Aborted:
                        completed++;
                        break;
                    default:
                        throw new InvalidOperationException("Unknown task state: " + member.state);
                }
            }
            if (!IsDecided(completed, pending))
            {
                return;
            }
        }
        TryComplete(collected is null ? TState.Successful : TState.Faulted, () => exception = collected);
    }
}
