namespace Tidepool.Engine.Tests.Scenes;

/// <summary>A component that notes its creation, start and destruction, with the frame, in a shared journal.</summary>
public class Journaled : Component
{
    private static readonly AsyncLocal<List<string>?> s_journal = new();

    private readonly List<string> _journal = s_journal.Value ?? [];

    /// <summary>Components made from now on (in this test) write into the returned journal.</summary>
    public static List<string> StartJournal() => s_journal.Value = [];

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnDestroy() => Note("destroy");

    protected void Note(string what) => _journal.Add($"{Name}.{what}@{Player.Time.FrameCount}");
}
