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
            Outcome = NotReached($"the frame budget of {budget} ended") ?? (ExitCodes.Ok, "");
        }
        else if (_options.TimeoutSeconds is { } limit && Stopwatch.GetElapsedTime(_started).TotalSeconds > limit)
        {
            var waitingFor = _options.UntilScene is null ? "" : $" before the scene {_options.UntilScene} was reached";
            Outcome = (ExitCodes.Timeout, $"timed out after {limit:0.###} s{waitingFor}");
        }
        return Outcome is null;
    }

    public void Fail(int exitCode, string reason) => Outcome ??= (exitCode, reason);

    /// <summary>How a run that the client itself quit ends: with its own exit code, unless it quit short of the scene it was to reach.</summary>
    public (int ExitCode, string Reason) OnQuit(int applicationExitCode) =>
        Outcome ?? NotReached("the client quit") ?? (applicationExitCode, "");

    // A run with a scene to reach that ends without it is no success, whatever ended it.
    private (int ExitCode, string Reason)? NotReached(string ending) =>
        _options.UntilScene is { } scene && !_sceneLoaded ? (ExitCodes.SceneNotReached, $"{ending} before the scene {scene} was reached") : null;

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
