using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Core.App;

namespace Tidepool.Orvik.Tests.Scenes;

/// <summary>
/// An application test device with a scene manager and listeners for all four notices, each writing
/// into <see cref="Journal"/> with the scaled time of the frame.
/// </summary>
internal sealed class SceneTestDevice : IDisposable
{
    private readonly AppTestDevice _app;

    public SceneTestDevice(string? mode = null, double step = 0.05)
    {
        _app = new AppTestDevice(mode, step);
        Manager = Player.CreateObject("SceneMgr").AddComponent<SceneMgr>();
        SceneMgr.RegisterScenePreUnloadEvent((prev, scene, _) => Note($"pre-unload {prev} {scene}"));
        SceneMgr.RegisterSceneUnloadedEvent((prev, scene, _) => Note($"unloaded {prev} {scene}"));
        SceneMgr.RegisterScenePreLoadEvent((prev, mode, _) => Note($"pre-load {prev} {mode}"));
        SceneMgr.RegisterSceneLoadedEvent((mode, scene, _) => Note($"loaded {mode} {scene}"));
    }

    public Player Player => _app.Player;

    public ApplicationMgr App => _app.App;

    public SceneMgr Manager { get; }

    public List<string> Journal { get; } = [];

    /// <summary>The scaled time at which each notice came.</summary>
    public Dictionary<string, double> NoticeTimes { get; } = [];

    public IEnumerable<string> Lines => _app.Lines;

    public IEnumerable<string> Warnings => _app.Warnings;

    /// <summary>Registers one recording scene per name, in mode order.</summary>
    public RecordingScene[] Register(params string[] names)
    {
        var scenes = names.Select(n => new RecordingScene(n, Journal)).ToArray();
        foreach (var scene in scenes)
        {
            SceneMgr.RegisterSecne(scene);
        }
        return scenes;
    }

    /// <summary>Requests the mode, runs frames until its scene started, and reports it loaded.</summary>
    public void EnterLoaded(int mode)
    {
        SceneMgr.SetNextMode(mode);
        Assert.True(Player.RunUntil(() => SceneMgr.GetMode() == mode && SceneMgr.GetScene() is not null && !SceneMgr.IsSceneLoaded(), 100));
        SceneMgr.NotifySceneLoaded();
        Journal.Clear();
        NoticeTimes.Clear();
    }

    public void Dispose() => _app.Dispose();

    private void Note(string notice)
    {
        Journal.Add(notice);
        NoticeTimes[notice] = Player.Time.Time;
    }
}
