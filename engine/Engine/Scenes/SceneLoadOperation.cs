using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// A scene being loaded. The document is read on a worker thread; its objects are made at the start of the
/// first frame after that. Routines can yield it to wait until it is done.
/// </summary>
public sealed class SceneLoadOperation : IWaitObject
{
    private volatile float _progress;

    internal SceneLoadOperation(SceneSource source, SceneLoadMode mode)
    {
        Source = source;
        Mode = mode;
    }

    public SceneSource Source { get; }

    public SceneLoadMode Mode { get; }

    public bool KeepWaiting => !IsDone;

    /// <summary>True once the scene's objects exist, or the load failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress => IsDone ? 1f : _progress;

    /// <summary>Why the load failed (one line naming the document), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The loaded scene once done; null while loading or when the load failed.</summary>
    public LoadedScene? Scene { get; private set; }

    internal Task<SceneDocument> Reading { get; set; } = null!;

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the document to be read, so that the next frame makes the scene
    /// and draws it; a failed read is reported by that frame as usual.
    /// </summary>
    /// <returns>Whether the document was read (or failed) in time.</returns>
    public bool WaitUntilRead(TimeSpan timeout) => ((IAsyncResult)Reading).AsyncWaitHandle.WaitOne(timeout);

    internal void ReportProgress(float progress) => _progress = progress;

    internal void Succeed(LoadedScene scene)
    {
        Scene = scene;
        IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}
