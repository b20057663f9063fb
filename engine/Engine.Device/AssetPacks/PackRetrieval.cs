namespace Tidepool.Engine.Device;

/// <summary>One retrieval of one pack, shared by every request made for that pack while it runs.
/// Written by the worker, read from any thread.</summary>
internal sealed class PackRetrieval
{
    private readonly ManualResetEventSlim _finished = new();
    private volatile AssetPackStatus _status = AssetPackStatus.Pending;
    private volatile string _error = "";
    private volatile AssetPackIndex? _index;

    public PackRetrieval(string packName, string? filePath)
    {
        PackName = packName;
        FilePath = filePath;
    }

    public string PackName { get; }

    /// <summary>Where the pack file should lie; null when no such file can exist.</summary>
    public string? FilePath { get; }

    public AssetPackStatus Status => _status;

    public bool IsDone => _status is not (AssetPackStatus.Pending or AssetPackStatus.Retrieving);

    public string Error => _error;

    /// <summary>The table, once completed.</summary>
    public AssetPackIndex? Index => _index;

    /// <summary>Set once the retrieval is done; for callers off the main thread and for tests.</summary>
    public WaitHandle Finished => _finished.WaitHandle;

    /// <summary>Runs on a worker thread.</summary>
    public void Run()
    {
        _status = AssetPackStatus.Retrieving;
        try
        {
            if (FilePath is null || !File.Exists(FilePath))
            {
                Finish(AssetPackStatus.NotFound, $"Asset pack not found: {PackName}" + (FilePath is null ? "" : $" ({FilePath})"));
                return;
            }
            _index = AssetPackIndex.Read(FilePath);
            Finish(AssetPackStatus.Completed, "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Finish(AssetPackStatus.NotFound, $"Asset pack not found: {PackName} ({FilePath})");
        }
        catch (AssetPackException e)
        {
            Finish(AssetPackStatus.Failed, e.Message);
        }
        catch (Exception e)
        {
            // Any other fault still ends the retrieval, so no caller waits forever.
            Finish(AssetPackStatus.Failed, $"Asset pack could not be read: {PackName} ({FilePath}): {e.Message}");
        }
    }

    private void Finish(AssetPackStatus status, string error)
    {
        _error = error;
        _status = status;
        _finished.Set();
    }
}
