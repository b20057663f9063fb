/*
 * Splits a load in two: Read runs on a worker thread and touches only its operation, while
 * ApplyFinishedLoads later takes finished operations off the queue and passes each to Apply or
 * Fail. The queue and the scene list are used without locks, so requesting and applying loads
 * belong on one thread. A document that fails to read or build leaves the scenes already loaded in
 * place.
 */
namespace Tidepool.Engine.Scenes;

/// <summary>Loading scene documents: read on a worker thread, applied at the start of the next frame in request order.</summary>
public sealed partial class SceneList
{
    /// <summary>
    /// Reported once the bytes are in; the next value follows parsing, and 1 comes only from the
    /// operation being done.
    /// </summary>
    private const float ReadProgress = 0.3f;
    private const float ParsedProgress = 0.9f;

    private readonly Queue<SceneLoadOperation> _pendingLoads = new();
    private PackageAssetSource? _packageAssets;

    /// <summary>The asset source over the application package that package loads share; null without a package.</summary>
    public PackageAssetSource? PackageAssets => _packageAssets ??= _player.Package is { } package ? new PackageAssetSource(package) : null;

    public SceneLoadOperation LoadAsync(SceneSource source, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(source);
        var operation = new SceneLoadOperation(source, mode);
        // Set before the operation is queued, because ApplyFinishedLoads reads it without a null
        // check. Exceptions from Read stay in the task until then.
        operation.Reading = Task.Run(() => Read(operation));
        _pendingLoads.Enqueue(operation);
        return operation;
    }

    public SceneLoadOperation LoadAsync(byte[] document, string name, ISceneAssetSource? assets, SceneLoadMode mode = SceneLoadMode.Single) =>
        LoadAsync(new SceneSource(name, document, assets), mode);

    /// <summary>Loads a document from the application package's assets/ folder, its assets from the same package.</summary>
    public SceneLoadOperation LoadFromPackageAsync(string assetPath, SceneLoadMode mode = SceneLoadMode.Single)
    {
        // Without a package the source throws only when read, so the caller still gets an
        // operation and the failure arrives through it.
        var source = _player.Package is { } package
            ? SceneSource.FromPackage(package, assetPath, PackageAssets)
            : new SceneSource(assetPath, assetPath, () => throw new InvalidOperationException("the player has no application package"), null);
        return LoadAsync(source, mode);
    }

    /// <summary>Makes the scenes whose documents were read, in the order they were asked for.</summary>
    internal void ApplyFinishedLoads()
    {
        // Stops at the first unfinished read: a finished second load waits for the first. One call
        // may apply several.
        while (_pendingLoads.TryPeek(out var operation) && operation.Reading.IsCompleted)
        {
            _pendingLoads.Dequeue();
            if (operation.Reading.IsCompletedSuccessfully)
            {
                Apply(operation, operation.Reading.Result);
            }
            else
            {
                // The task wraps what Read threw in an AggregateException; the inner one has the
                // useful message.
                Fail(operation, operation.Reading.Exception!.InnerException!);
            }
        }
    }

    private static SceneDocument Read(SceneLoadOperation operation)
    {
        var bytes = operation.Source.ReadDocument();
        operation.ReportProgress(ReadProgress);
        var document = SceneDocumentReader.Read(operation.Source.Name, bytes, operation.Source.Assets);
        operation.ReportProgress(ParsedProgress);
        return document;
    }

    private void Apply(SceneLoadOperation operation, SceneDocument document)
    {
        foreach (var diagnostic in document.Diagnostics)
        {
            diagnostic.WriteTo(_player.Log);
        }
        var scene = Create(document.SceneName, operation.Source.Path);
        SceneObject[] roots;
        try
        {
            // Built while the old scenes still stand, so on failure only the new scene has to be
            // unloaded.
            roots = SceneBuilder.BuildInactive(_player, document, scene, null);
        }
        catch (Exception error)
        {
            Unload(scene);
            Fail(operation, error);
            return;
        }
        if (operation.Mode == SceneLoadMode.Single)
        {
            // Set before the others go, because Unload picks a replacement whenever it removes the
            // active scene.
            Active = scene;
            // Iterates over a copy, since Unload removes from the list.
            foreach (var other in _loaded.ToArray())
            {
                if (other != scene)
                {
                    Unload(other);
                }
            }
        }
        else if (_loaded.Count == 1)
        {
            Active = scene;
        }
        // Comes after the switch, so code that activation runs finds the new scene list settled.
        SceneBuilder.Activate(roots, document);
        // Precedes the event, so handlers see the operation done. A handler that throws is logged
        // and the load still counts as successful.
        operation.Succeed(scene);
        try
        {
            RaiseLoaded(scene);
        }
        catch (Exception error)
        {
            _player.Log.Exception(error);
        }
    }

    private void Fail(SceneLoadOperation operation, Exception error)
    {
        // Format errors already start with the document's name; others get it here.
        var text = error is SceneFormatException ? error.Message : $"{operation.Source.Name}: {error.Message}";
        // Keeps the promise that the error is one line.
        text = text.ReplaceLineEndings(" ");
        _player.Log.Error($"Scene load failed: {text}");
        operation.Fail(text);
    }
}
