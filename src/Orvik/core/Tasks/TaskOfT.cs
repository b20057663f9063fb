namespace Orvik;

/// <summary>A task with a result: its action's value, or one set by hand.</summary>
public class Task<T> : Task
{
    public Task()
    {
    }

    public Task(Func<T> f)
        : this(new Box(f))
    {
    }

    private Task(Box box)
        : base(box.Run)
    {
        box.Owner = this;
    }

    /// <summary>The result; <typeparamref name="T"/>'s default until set.</summary>
    public T Result { get; private set; } = default!;

    public static Task<T> Run(Func<T> f) => (Task<T>)new Task<T>(f).RunAsync();

    public static Task<T> RunInMainThread(Func<T> f)
    {
        Dispatcher.Initialize();
        return Dispatcher.instance.TaskToMainThread(f);
    }

    /// <summary>Completes the task successfully with <paramref name="result"/>; false when it had completed.</summary>
    public bool TrySetResult(T result) => TryComplete(TState.Successful, () => Result = result);

    /// <summary>Completes the task as faulted by <paramref name="e"/>; false when it had completed.</summary>
    public bool TrySetError(Exception e) => TryComplete(TState.Faulted, () => exception = new AggregateException(e));

    public void SetIsRunning() => SetState(TState.Running);

    public Task ContinueWith(Action<Task<T>> continuation) => base.ContinueWith(_ => continuation(this));

    public Task ContinueInMainThreadWith(Action<Task<T>> continuation) => base.ContinueInMainThreadWith(_ => continuation(this));

    /// <summary>Carries the function to the worker and its value back to the task being built around it.</summary>
    private sealed class Box(Func<T> f)
    {
        public Task<T>? Owner { get; set; }

        public void Run() => Owner!.Result = f();
    }
}
