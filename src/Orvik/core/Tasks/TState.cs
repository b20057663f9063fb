namespace Orvik;

public partial class Task
{
    /// <summary>Where a task is in its life; <see cref="Successful"/>, <see cref="Aborted"/> and <see cref="Faulted"/> are final.</summary>
    public enum TState
    {
        Created = 0,
        Running = 1,
        Successful = 2,
        Aborted = 3,
        Faulted = 4,
    }
}
