using Orvik;

namespace Tidepool.Orvik.Tests.Scenes;

/// <summary>A mode object that writes each call into the shared journal; it can fail to start or refuse to unload.</summary>
internal sealed class RecordingScene(string name, List<string> journal) : Scene
{
    public bool FailStart { get; init; }

    public bool Unloading { get; set; }

    public override void Start()
    {
        journal.Add(name + ".Start");
        if (FailStart)
        {
            throw new InvalidOperationException(name + " cannot start");
        }
    }

    public override void OnDestroy() => journal.Add(name + ".OnDestroy");

    public override void PreUnload() => journal.Add(name + ".PreUnload");

    public override bool IsUnloading() => Unloading;

    public override string ToString() => name;
}
