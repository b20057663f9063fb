/*
 * Serves lifecycle tests by turning each callback into a "name.callback" line, in the order
 * received. A test calls RecordInto first and then adds recorders, which share that journal, so
 * order across objects can be compared.
 */
namespace Tidepool.Engine.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
internal class CallbackRecorder : Component
{
    /// <summary>
    /// Async-local, so tests running in parallel do not write into one another's journals.
    /// </summary>
    private static readonly AsyncLocal<List<string>?> s_journal = new();

    /// <summary>Recorders made from now on (in this test) write into this journal.</summary>
    public static List<string> RecordInto(List<string> journal) => s_journal.Value = journal;

    /// <summary>
    /// Read once at construction: a later RecordInto does not redirect a recorder that already
    /// exists.
    /// </summary>
    public List<string> Journal { get; set; } = s_journal.Value ?? [];

    public Action<CallbackRecorder, string>? During { get; set; }

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnEnable() => Note("enable");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnFixedUpdate() => Note("fixed");

    protected internal override void OnUpdate() => Note("update");

    protected internal override void OnLateUpdate() => Note("late");

    protected internal override void OnDisable() => Note("disable");

    protected internal override void OnDestroy() => Note("destroy");

    protected internal override void OnQuit() => Note("quit");

    protected internal override void OnFocusChanged(bool hasFocus) => Note(hasFocus ? "focus" : "blur");

    protected internal override void OnPauseChanged(bool paused) => Note(paused ? "pause" : "resume");

    private void Note(string callback)
    {
        // The line is added before During runs, so callbacks that the hook sets off appear after
        // the one that caused them.
        Journal.Add($"{Name}.{callback}");
        During?.Invoke(this, callback);
    }
}
