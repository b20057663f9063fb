using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.AnimEvents;

/// <summary>A game event kind that notes when it started and stopped, and on which object.</summary>
public sealed class RecordEvent : KinemoEvent
{
    public string label = "";

    public static RecordEvent At(float time, string label, bool critical = false, bool stopByAnimator = false) =>
        new() { normalizedTime = time, label = label, critical = critical, stopByAnimator = stopByAnimator };

    public override void Start(SceneObject caller) => Recorder.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{label}@{caller.Player.Time.UnscaledTime:0.00}:{caller.Name}"));

    public override void Stop() => Recorder.Add($"stop {label}");
}

/// <summary>What the record events saw, in order.</summary>
internal static class Recorder
{
    private static readonly List<string> s_seen = [];

    public static IReadOnlyList<string> Seen => s_seen;

    public static void Add(string line) => s_seen.Add(line);

    public static void Clear() => s_seen.Clear();
}
