/*
 * Ties the client's log text to the stages of a boot. The constants are the texts that the
 * benchmark code looks up in a run's lines to decide how far it got, and the stage table combines
 * them with further texts for the timeline. Timeline walks that table in order, and
 * VersionCheckEvent reads the outcome out of one particular line. Both only read a finished run.
 */
using System.Text;
using Tidepool.Bench.Update;

namespace Tidepool.Bench.Boot;

/// <summary>The boot sequence's own log lines that mark its stages, and a run's timeline between them.</summary>
internal static class BootMilestones
{
    public const string BootBegins = "[HotloadSplash] start . CheckPermission";
    public const string VersionCheckFinished = "[HotloadSplash] OnVersionCheckFinished";
    public const string DownloadCompleted = "[HotloadSplash] OnDownloadCompleted";
    public const string MainEntrance = "[HotloadSplash] LoadToMainEntrance";
    public const string MainDrawn = "[Client] drew the scene Main";

    /// <summary>
    /// The order matters: Timeline prints the rows as listed and measures each gap from the last
    /// row it printed, so a stage listed out of boot order would show a negative gap.
    /// </summary>
    private static readonly (string Prefix, string Label)[] s_stages =
    [
        ("[Client] entered the scene Startup", "start-up scene made (runtime started, package opened, scene read)"),
        (BootBegins, "boot begins (the splash starts)"),
        ("[HotloadSplash] InitCheckUpdates", "permissions granted"),
        ("[HotloadSplash] BeginVersionCheck", "version check begins"),
        (VersionCheckFinished, "version check finished"),
        (DownloadCompleted, "download finished"),
        ("[HotloadSplash] StartRequestServerList", "server list requested"),
        ("[HotloadSplash] LoadHotload. Hotload_Enable", "code loading begins"),
        (MainEntrance, "code loaded, entering \"Main\""),
        ("[Client] entered the scene Main", "\"Main\" read and made"),
        (MainDrawn, "\"Main\" drawn (the lobby's first frame: its components' start, the first mode, the first update)"),
    ];

    /// <summary>One line per stage the run reached: when, and how long since the stage before.</summary>
    public static string Timeline(string title, ProcessTiming run)
    {
        var text = new StringBuilder();
        text.AppendLine(title);
        var previous = 0.0;
        foreach (var (prefix, label) in s_stages)
        {
            // A stage the run did not log is skipped and leaves previous alone, so its time falls
            // to the next one found: stages at 0.2 s and 0.5 s with a missing one between them
            // give +0.3 s.
            if (run.LineAt(prefix) is { } at)
            {
                text.AppendLine($"  {Runs.Milliseconds(at),10} (+{Runs.Milliseconds(at - previous)}) {label}");
                previous = at;
            }
        }
        text.Append($"  {Runs.Milliseconds(run.Seconds),10} (+{Runs.Milliseconds(run.Seconds - previous)}) process exited (the quit and the end of the process)");
        return text.ToString();
    }

    /// <summary>The version check's outcome, e.g. DOWNLOAD_COMPLETE; null when the run never finished the check.</summary>
    public static string? VersionCheckEvent(ProcessTiming run)
    {
        var line = run.Lines.FirstOrDefault(l => l.Text.StartsWith(VersionCheckFinished, StringComparison.Ordinal))?.Text;
        if (line is null)
        {
            return null;
        }
        // Takes the text between the first parentheses, so a line ending in "(DOWNLOAD_COMPLETE)"
        // gives DOWNLOAD_COMPLETE. A line without the pair gives null, just as a missing line
        // does.
        var open = line.IndexOf('(', StringComparison.Ordinal);
        var close = line.IndexOf(')', open + 1);
        return open < 0 || close < 0 ? null : line[(open + 1)..close];
    }
}
