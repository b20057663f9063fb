using Orvik;

namespace Tidepool.Orvik.Tests.Scenes;

/// <summary>
/// A mode object that writes each call into the shared journal; it can fail to start, report itself loaded as it
/// starts (as a mode that takes over what is on screen does) or refuse to unload.
/// </summary>
internal sealed class RecordingScene(string name, List<string> journal) : Scene
{
    public bool FailStart { get; init; }

    public bool LoadedAtStart { get; init; }

    public bool Unloading { get; set; }

    public override void Start()
    {
        journal.Add(name + ".Start");
        if (FailStart)
        {
            throw new InvalidOperationException(name + " cannot start");
        }
        if (LoadedAtStart)
        {
            SceneMgr.NotifySceneLoaded();
        }
    }

    public override void OnDestroy() => journal.Add(name + ".OnDestroy");

    public override void PreUnload() => journal.Add(name + ".PreUnload");

    public override bool IsUnloading() => Unloading;

    public override string ToString() => name;
}
