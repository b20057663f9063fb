namespace Orvik;

/// <summary>Completes a task by hand, from any thread.</summary>
public class TaskCompletionSource<T>
{
    private readonly Task<T> m_task = new();

    public Task<T> Task => m_task;

    public bool TrySetResult(T result) => Settle(m_task.TrySetResult(result));

    public bool TrySetError(Exception error) => Settle(m_task.TrySetError(error));

    /// <exception cref="InvalidOperationException">The task had completed.</exception>
    public void SetResult(T result)
    {
        if (!TrySetResult(result))
        {
            throw new InvalidOperationException("Set Result: TaskT_TransitionToFinal_AlreadyCompletd\n" + result?.ToString());
        }
    }

    /// <exception cref="InvalidOperationException">The task had completed.</exception>
    public void SetError(Exception error)
    {
        if (!TrySetError(error))
        {
            throw new InvalidOperationException("Set ERROR: TaskT_TransitionToFinal_AlreadyCompleted\n" + error);
        }
    }

    public void SetIsRunning() => m_task.SetIsRunning();

    /// <summary>Blocks the calling thread, looking every 10 ms, until the task has completed.</summary>
    public void SpinUntilCompleted()
    {
        while (!m_task.isCompleted)
        {
            Thread.Sleep(10);
        }
    }

    private bool Settle(bool answer)
    {
        if (!answer && !m_task.isCompleted)
        {
            m_task.Wait();
        }
        return answer;
    }
}
