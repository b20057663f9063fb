using System.Diagnostics;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;

namespace Tidepool.Client;

/// <summary>Decides when a client run ends: frame budget, wall-clock time-out, or a scene reached and drawn.</summary>
internal sealed class RunLimits
{
    private readonly ClientOptions _options;
    private readonly long _started = Stopwatch.GetTimestamp();
    private int _frames;
    private bool _sceneLoaded;

    public RunLimits(Player player, ClientOptions options)
    {
        _options = options;
        player.Scenes.SceneLoaded += OnSceneLoaded;
        player.FrameDrawn += OnFrameDrawn;
    }

    /// <summary>Set once the run must stop; the exit code and the one-line reason (empty for a normal end).</summary>
    public (int ExitCode, string Reason)? Outcome { get; private set; }

    public bool KeepGoing()
    {
        if (Outcome is not null)
        {
            return false;
        }
        if (_options.Frames is { } budget && _frames >= budget)
        {
            Outcome = (ExitCodes.Ok, "");
        }
        else if (_options.TimeoutSeconds is { } limit && Stopwatch.GetElapsedTime(_started).TotalSeconds > limit)
        {
            var waitingFor = _options.UntilScene is null ? "" : $" before the scene {_options.UntilScene} was reached";
            Outcome = (ExitCodes.Timeout, $"timed out after {limit:0.###} s{waitingFor}");
        }
        return Outcome is null;
    }

    public void Fail(int exitCode, string reason) => Outcome ??= (exitCode, reason);

    private void OnSceneLoaded(LoadedScene scene) => _sceneLoaded |= scene.Name == _options.UntilScene;

    private void OnFrameDrawn()
    {
        _frames++;
        if (_sceneLoaded)
        {
            Outcome ??= (ExitCodes.Ok, "");
        }
    }
}
