namespace Tidepool.Play.Watch;

/// <summary>Watches the game folder (code and content) and hands each burst of changes to its debouncer.</summary>
internal sealed class GameWatcher : IDisposable
{
    private readonly string _gameFolder;
    private readonly FileSystemWatcher _watcher;
    private readonly Action<string> _lost;

    /// <param name="lost">Told when the system dropped events (its buffer overflowed): the next change is taken as everything.</param>
    public GameWatcher(string gameFolder, ChangeDebouncer changes, Action<string> lost)
    {
        _gameFolder = Path.GetFullPath(gameFolder);
        Changes = changes;
        _lost = lost;
        _watcher = new FileSystemWatcher(_gameFolder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            InternalBufferSize = 64 * 1024,
        };
        _watcher.Changed += OnEvent;
        _watcher.Created += OnEvent;
        _watcher.Deleted += OnEvent;
        _watcher.Renamed += OnRenamed;
        _watcher.Error += OnError;
        _watcher.EnableRaisingEvents = true;
    }

    public ChangeDebouncer Changes { get; }

    public void Dispose() => _watcher.Dispose();

    private void OnEvent(object sender, FileSystemEventArgs change) => Note(change.FullPath);

    private void OnRenamed(object sender, RenamedEventArgs change)
    {
        Note(change.OldFullPath);
        Note(change.FullPath);
    }

    private void OnError(object sender, ErrorEventArgs error)
    {
        _lost(error.GetException().Message);
        // The code folder itself stands for "maybe anything": the code is built again and everything published.
        Changes.Record(Path.Combine(_gameFolder, SourceChanges.CodeFolderName));
    }

    private void Note(string path)
    {
        if (SourceChanges.IsSource(_gameFolder, path))
        {
            Changes.Record(path);
        }
    }
}
