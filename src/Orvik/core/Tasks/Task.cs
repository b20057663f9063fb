#pragma warning disable IDE1006 // names follow the framework's published member names

using Tidepool.Engine.Routines;

namespace Orvik;

/// <summary>
/// Work on a worker thread of its own that ends successful, aborted or faulted. Callers wait for it, chain
/// continuations (on a worker or on the main thread) and combine tasks. A routine may yield a task to wait until it
/// has completed. Continuations run once, in the order they were added, on the thread that completed the task.
/// </summary>
public partial class Task : IWaitObject
{
    private static readonly object s_completedTaskSync = new();
    private static Task? s_completedTask;

    private readonly Action? m_action;
    private readonly object m_stateSync = new();
    private readonly ManualResetEventSlim m_syncEvent = new(false);
    private readonly Queue<Action<Task>> m_whenDone = new();
    private readonly object m_whenDoneSync = new();
    private Thread? m_runThread;
    private TState m_state = TState.Created;
    private volatile bool m_abortRequested;

    /// <summary>A task without an action, completed by hand. Also sets up the dispatcher, so make the first one on the main thread.</summary>
    public Task()
    {
        Dispatcher.Initialize();
    }

    public Task(Action action)
    {
        m_action = action;
    }

    public AggregateException? exception { get; protected set; }

    public TState state => m_state;

    public bool isCompleted => IsFinal(m_state);

    public bool isFaulted => m_state == TState.Faulted;

    public bool isAborted => m_state == TState.Aborted;

    /// <summary>True until the task has completed: a routine waiting on it keeps waiting.</summary>
    public bool keepWaiting => !isCompleted;

    bool IWaitObject.KeepWaiting => keepWaiting;

    /// <summary>True on a task whose <see cref="AbortThread"/> was called; a long action polls it and returns early.</summary>
    public bool isAbortRequested => m_abortRequested;

    /// <summary>A task that has completed (or is about to, once its empty action ran), shared by everyone who asks.</summary>
    public static Task CompletedTask
    {
        get
        {
            lock (s_completedTaskSync)
            {
                return s_completedTask ??= new Task(static () => { }).RunAsync();
            }
        }
    }

    public static Task Run(Action action) => new Task(action).RunAsync();

    public static Task RunInMainThread(Action action)
    {
        Dispatcher.Initialize();
        return Dispatcher.instance.TaskToMainThread(action);
    }

    /// <summary>Starts the action on a new background thread.</summary>
    /// <exception cref="InvalidOperationException">The task was started or completed before.</exception>
    public Task RunAsync()
    {
        Thread worker;
        lock (m_stateSync)
        {
            if (m_state != TState.Created)
            {
                throw new InvalidOperationException($"Invalid state transition; {m_state} -> {TState.Running}");
            }
            m_state = TState.Running;
            worker = new Thread(RunAction) { IsBackground = true, Name = "Task" };
            m_runThread = worker;
        }
        worker.Start();
        return this;
    }

    /// <summary>Blocks the calling thread until the task has completed.</summary>
    public void Wait() => m_syncEvent.Wait();

    /// <summary>Blocks at most <paramref name="timeout"/>; true when the task completed in time.</summary>
    public bool Wait(TimeSpan timeout) => m_syncEvent.Wait(timeout);

    /// <summary>
    /// Asks the worker to stop: the task ends <see cref="TState.Aborted"/> once its action returns or throws,
    /// whatever the action's own outcome. Actions that take long poll <see cref="isAbortRequested"/>.
    /// </summary>
    public virtual void AbortThread() => m_abortRequested = true;

    /// <summary>Runs <paramref name="continuation"/> on a worker once this task has completed; the returned task is that worker's.</summary>
    public Task ContinueWith(Action<Task> continuation) => Run(() =>
    {
        Wait();
        continuation(this);
    });

    /// <summary>Runs <paramref name="continuation"/> on the main thread once this task has completed; the returned task ends with it.</summary>
    public Task ContinueInMainThreadWith(Action<Task> continuation)
    {
        var source = new TaskCompletionSource<bool>();
        Run(() =>
        {
            Wait();
            Dispatcher.instance.ToMainThread(() =>
            {
                try
                {
                    continuation(this);
                }
                catch (Exception error)
                {
                    source.SetError(error);
                    return;
                }
                source.SetResult(true);
            });
        });
        return source.Task;
    }

    /// <summary>Runs <paramref name="continuation"/> when the task completes; at once, on this thread, if it already has.</summary>
    public void AddCompletionAction(Action<Task> continuation)
    {
        lock (m_whenDoneSync)
        {
            if (!isCompleted)
            {
                m_whenDone.Enqueue(continuation);
                return;
            }
        }
        continuation(this);
    }

    public static Task WhenAll(IList<Task> tasks) => WhenAllPromise.Combine(CopyOf(tasks));

    public static Task WhenAny(IList<Task> tasks) => WhenAnyPromise.Combine(CopyOf(tasks));

    /// <summary>Moves the task to <paramref name="value"/>; only Created leads to Running, only Running to a final state.</summary>
    /// <exception cref="InvalidOperationException">Any other transition.</exception>
    protected void SetState(TState value)
    {
        if (!Enum.IsDefined(value))
        {
            throw new InvalidOperationException($"Unexpected state; {value}");
        }
        lock (m_stateSync)
        {
            if (value != m_state)
            {
                var allowed = IsFinal(value) ? m_state == TState.Running : m_state == TState.Created;
                if (!allowed)
                {
                    throw new InvalidOperationException($"Invalid state transition; {m_state} -> {value}");
                }
                m_state = value;
                if (IsFinal(value))
                {
                    m_syncEvent.Set();
                }
            }
        }
        if (IsFinal(value))
        {
            RunContinuations();
        }
    }

    /// <summary>
    /// Completes the task as <paramref name="final"/> unless it already completed, storing its outcome first
    /// through <paramref name="record"/>; false when it had completed. A task not yet running counts as started.
    /// </summary>
    protected bool TryComplete(TState final, Action? record)
    {
        lock (m_stateSync)
        {
            if (isCompleted)
            {
                return false;
            }
            m_state = TState.Running;
            record?.Invoke();
            m_state = final;
            m_syncEvent.Set();
        }
        RunContinuations();
        return true;
    }

    private static bool IsFinal(TState state) => state is TState.Successful or TState.Aborted or TState.Faulted;

    private static Task[] CopyOf(IList<Task> tasks)
    {
        if (tasks is null)
        {
            throw new ArgumentNullException(nameof(tasks), "Tasks cannot be null");
        }
        var copy = new Task[tasks.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = tasks[i] ?? throw new ArgumentException("A task cannot be null", nameof(tasks));
        }
        return copy;
    }

    private void RunAction()
    {
        try
        {
            m_action?.Invoke();
        }
        catch (Exception error) when (!m_abortRequested)
        {
            m_runThread = null;
            TryComplete(TState.Faulted, () => exception = new AggregateException(error));
            return;
        }
        catch (Exception)
        {
            // An aborted task ends aborted, whatever its action did on the way out.
        }
        m_runThread = null;
        TryComplete(m_abortRequested ? TState.Aborted : TState.Successful, null);
    }

    private void RunContinuations()
    {
        lock (m_whenDoneSync)
        {
            while (m_whenDone.Count > 0)
            {
                m_whenDone.Dequeue()(this);
            }
        }
    }
}
