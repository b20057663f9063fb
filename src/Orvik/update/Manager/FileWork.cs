using Tidepool.Engine.Routines;

namespace Orvik;

/// <summary>
/// Hashing or writing one cache file, waited on by a routine. Work on a large file runs on a worker thread
/// so frames keep their pace; a small file is done at once, where a thread hop would cost more than it saves.
/// The work must not throw: it reports failures in its result.
/// </summary>
internal sealed class FileWork<T> : IWaitObject
{
    private const int INLINE_LIMIT = 256 * 1024;

    private readonly System.Threading.Tasks.Task<T>? m_task;
    private readonly T m_result = default!;

    private FileWork(T result) => m_result = result;

    private FileWork(System.Threading.Tasks.Task<T> task) => m_task = task;

    public bool KeepWaiting => m_task is { IsCompleted: false };

    public T Result => m_task is null ? m_result : m_task.Result;

    /// <param name="size">Bytes the work touches, to choose where it runs.</param>
    /// <param name="signal">Raised when worker-thread work ends, so the waiting routine resumes within the frame.</param>
    public static FileWork<T> Run(long size, Func<T> work, CompletionSignal signal)
    {
        if (size < INLINE_LIMIT)
        {
            return new FileWork<T>(work());
        }
        var task = System.Threading.Tasks.Task.Run(work);
        task.ContinueWith(_ => signal.Raise(), TaskContinuationOptions.ExecuteSynchronously);
        return new FileWork<T>(task);
    }
}
