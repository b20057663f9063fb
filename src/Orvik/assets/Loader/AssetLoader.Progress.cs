using System.Collections;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

// Progress of a batch of pending operations, for the loading screen.
public partial class AssetLoader
{
    private const float PendingShare = 0.99f;

    private static readonly List<LoadOperation> m_inProgressOperations = [];

    /// <summary>Size of the snapshot when it was taken; never 0.</summary>
    public static int InProgressCount { get; private set; } = 1;

    /// <summary>Takes a snapshot of the pending operations; false when there are none.</summary>
    public static bool BeginProgress()
    {
        InProgressCount = 1;
        var pending = AssetBundleManager.loadingOperations;
        if (pending.Count == 0)
        {
            return false;
        }
        m_inProgressOperations.Clear();
        m_inProgressOperations.AddRange(pending);
        InProgressCount = pending.Count;
        return true;
    }

    /// <summary>0 before readiness, 1 without snapshot; a still pending operation counts at most 0.99.</summary>
    public static float CurrentProgress()
    {
        if (!AssetBundleManager.HasLoadedInitBundle)
        {
            return 0f;
        }
        if (m_inProgressOperations.Count == 0)
        {
            return 1f;
        }
        var pending = AssetBundleManager.loadingOperations;
        float sum = InProgressCount - m_inProgressOperations.Count;
        for (var i = m_inProgressOperations.Count - 1; i >= 0; i--)
        {
            var operation = m_inProgressOperations[i];
            if (operation.isDone && !pending.Contains(operation))
            {
                m_inProgressOperations.RemoveAt(i);
                sum += 1f;
            }
            else
            {
                sum += operation.progress * PendingShare;
            }
        }
        return sum / InProgressCount;
    }

    public static void EndProgress() => m_inProgressOperations.Clear();

    /// <summary>A routine that waits until the pending operations of now have finished.</summary>
    public static IEnumerator CheckYieldWaitForLoadProgress()
    {
        if (!BeginProgress())
        {
            yield return null;
            yield break;
        }
        while (CurrentProgress() < 1f)
        {
            yield return null;
        }
        EndProgress();
        yield return null;
    }
}
