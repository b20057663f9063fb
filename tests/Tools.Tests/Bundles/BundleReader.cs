using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Scenes;

namespace Tidepool.Tools.Tests.Bundles;

/// <summary>Opens built bundle files with the player, as the client would.</summary>
internal sealed class BundleReader : IDisposable
{
    private readonly Player _player = new(new PlayerSetup { TimeSource = new SteppedTimeSource(), Console = TextWriter.Null });

    public BundleReader() => _player.Log.MessageLogged += message =>
    {
        if (message.Kind != LogKind.Log)
        {
            Problems.Add(message.Message);
        }
    };

    /// <summary>Every warning and error the player logged.</summary>
    public List<string> Problems { get; } = [];

    public Bundle Open(string path)
    {
        var operation = _player.Bundles.OpenFileAsync(path);
        Assert.True(RunUntil(() => operation.IsDone), $"{path} never opened");
        Assert.True(operation.Error is null, operation.Error);
        return operation.Bundle!;
    }

    /// <summary>Loads a scene and runs the player until it is in place; fails with the load's error.</summary>
    public LoadedScene LoadScene(SceneSource source)
    {
        var operation = _player.Scenes.LoadAsync(source);
        Assert.True(RunUntil(() => operation.IsDone), $"{source.Path} never loaded");
        Assert.True(operation.Error is null, operation.Error);
        return operation.Scene!;
    }

    public void Dispose() => _player.Dispose();

    // Files are read on worker threads; frames run until the player has taken the result, however long the read takes.
    private bool RunUntil(Func<bool> done) => SpinWait.SpinUntil(() =>
    {
        _player.RunFrame();
        return done();
    }, TimeSpan.FromMinutes(1));
}
