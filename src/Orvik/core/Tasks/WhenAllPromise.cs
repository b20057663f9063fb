namespace Orvik;

/// <summary>Completes once every member has completed: faulted when any member faulted (aborted members count as done).</summary>
public sealed class WhenAllPromise : CombinedTask
{
    private WhenAllPromise(Task[] tasks)
        : base(tasks)
    {
    }

    internal static Task Combine(Task[] tasks)
    {
        if (tasks.Length == 0)
        {
            return CompletedTask;
        }
        var promise = new WhenAllPromise(tasks);
        foreach (var member in tasks)
        {
            member.AddCompletionAction(promise.Evaluate);
        }
        return promise;
    }

    protected override bool IsDecided(int completed, int pending) => pending == 0;
}
