namespace Tidepool.Engine.Device;

/// <summary>
/// The device's install-time asset packs: pack files named "{pack}.pack" in the folder of the application
/// package. Requests are answered on a worker thread and polled from the main thread.
/// </summary>
public sealed class AssetPacks
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, PackRetrieval> _retrievals = new(StringComparer.Ordinal);
    private readonly Action<Action> _startWork;

    /// <param name="folder">Folder holding the pack files; null for a device without packs.</param>
    public AssetPacks(string? folder)
        : this(folder, work => ThreadPool.QueueUserWorkItem(_ => work()))
    {
    }

    internal AssetPacks(string? folder, Action<Action> startWork)
    {
        Folder = folder is null ? null : Path.GetFullPath(folder);
        _startWork = startWork;
    }

    /// <summary>Folder holding the pack files, or null when there is none.</summary>
    public string? Folder { get; }

    /// <summary>The packs beside the package file; without a package, a device with no packs.</summary>
    public static AssetPacks BesidePackage(ApplicationPackage? package) =>
        new(package is null ? null : Path.GetDirectoryName(package.FilePath));

    /// <summary>
    /// Starts retrieving the pack, or joins its retrieval when one is running or has completed. A pack that
    /// failed or was not found is tried again by the next request.
    /// </summary>
    public AssetPackRequest Request(string packName)
    {
        ArgumentNullException.ThrowIfNull(packName);
        PackRetrieval retrieval;
        var start = false;
        lock (_gate)
        {
            if (!_retrievals.TryGetValue(packName, out retrieval!) || retrieval.Status is AssetPackStatus.Failed or AssetPackStatus.NotFound)
            {
                retrieval = new PackRetrieval(packName, PathOf(packName));
                _retrievals[packName] = retrieval;
                start = true;
            }
        }
        if (start)
        {
            _startWork(retrieval.Run);
        }
        return new AssetPackRequest(retrieval);
    }

    private string? PathOf(string packName) =>
        Folder is not null && AssetPackNames.IsValidPackName(packName)
            ? Path.Combine(Folder, AssetPackNames.FileNameFor(packName))
            : null;
}
