namespace Orvik;

/// <summary>Completes as soon as one member has completed: faulted when a completed member faulted.</summary>
public sealed class WhenAnyPromise : CombinedTask
{
    private WhenAnyPromise(Task[] tasks)
        : base(tasks)
    {
    }

    internal static Task Combine(Task[] tasks)
    {
        if (tasks.Length == 0)
        {
            return CompletedTask;
        }
        var promise = new WhenAnyPromise(tasks);
        foreach (var member in tasks)
        {
            // One member that has completed decides the promise; the ones before it need no notice any more.
            member.AddCompletionAction(promise.Evaluate);
            if (member.isCompleted)
            {
                break;
            }
        }
        return promise;
    }

    protected override bool IsDecided(int completed, int pending) => completed > 0;
}
