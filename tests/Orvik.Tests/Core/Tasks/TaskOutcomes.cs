// Inside the framework's namespace, so its task types are meant rather than the runtime's of the same names.
namespace Orvik.Tests.Tasks;

/// <summary>Tasks that end a chosen way, written as one letter: S successful, A aborted, F faulted, P still pending.</summary>
internal static class TaskOutcomes
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>A task in the state the letter names; a pending one is a completion source's task, completed by <see cref="Finish"/>.</summary>
    public static Task Make(char outcome)
    {
        Task task;
        switch (outcome)
        {
            case 'S':
                task = Task.Run(static () => { });
                break;
            case 'F':
                task = Task.Run(static () => throw new InvalidDataException("member failed"));
                break;
            case 'A':
                using (var gate = new ManualResetEventSlim())
                {
                    task = new Task(() => gate.Wait(Bound)).RunAsync();
                    task.AbortThread();
                    gate.Set();
                    Assert.True(task.Wait(Bound));
                }
                break;
            case 'P':
                return new TaskCompletionSource<bool>().Task;
            default:
                throw new ArgumentOutOfRangeException(nameof(outcome));
        }
        Assert.True(task.Wait(Bound));
        return task;
    }

    public static void Finish(Task pending) => Assert.True(((Task<bool>)pending).TrySetResult(true));
}
