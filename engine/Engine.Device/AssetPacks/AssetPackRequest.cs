namespace Tidepool.Engine.Device;

/// <summary>
/// A request for one pack, polled from the main thread until <see cref="IsDone"/>. Requests made for the
/// same pack while it is being retrieved share that retrieval.
/// </summary>
public sealed class AssetPackRequest
{
    private readonly PackRetrieval _retrieval;

    internal AssetPackRequest(PackRetrieval retrieval)
    {
        _retrieval = retrieval;
    }

    public string PackName => _retrieval.PackName;

    public AssetPackStatus Status => _retrieval.Status;

    /// <summary>True once the status is completed, failed or not found.</summary>
    public bool IsDone => _retrieval.IsDone;

    /// <summary>0 until the retrieval is done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the pack could not be retrieved; empty when it was, or while it is still running.</summary>
    public string Error => _retrieval.Error;

    internal PackRetrieval Retrieval => _retrieval;

    /// <summary>Where the entry's bytes lie in the pack file; null when the pack lacks the entry or was not retrieved.</summary>
    /// <exception cref="InvalidOperationException">The request is not done yet.</exception>
    public AssetLocation? Locate(string entryName)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        if (!IsDone)
        {
            throw new InvalidOperationException($"Asset pack {PackName} is still being retrieved; wait until the request is done.");
        }
        return _retrieval.Index?.Locate(entryName);
    }
}
