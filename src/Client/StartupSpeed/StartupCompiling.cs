using System.Runtime;

namespace Tidepool.Client.StartupSpeed;

/// <summary>
/// Keeps a record of the methods a start compiles beside the client's own files, and on the next start compiles
/// them ahead on a background thread, so the start-up's threads find more of their code ready. The runtime checks
/// the record against the code it loads and drops what no longer matches; a folder it cannot write to only goes
/// without the record. The record is written again only when it is missing or older than the client's code:
/// while the runtime writes it, every thread that compiles a method waits, which held up the lobby's first frame
/// by 15 to 30 ms on each start. Started by the client's process itself, never by a host that runs the client
/// inside it.
/// </summary>
internal static class StartupCompiling
{
    public const string ProfileFileName = "startup.jitprofile";

    private static readonly TimeSpan WritePatience = TimeSpan.FromSeconds(5);
    private static bool s_recordCurrent;
    private static Task? s_writing;

    public static void Start()
    {
        s_recordCurrent = RecordIsCurrent(AppContext.BaseDirectory, typeof(StartupCompiling).Assembly.Location);
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(ProfileFileName);
    }

    /// <summary>
    /// Ends the record once the start is over and writes it on a worker, unless the record this start read is
    /// still current: the runtime writes it in many small pieces, which would otherwise hold up the process's exit
    /// by tens of milliseconds. Nothing without a record.
    /// </summary>
    public static void Finish()
    {
        if (!s_recordCurrent)
        {
            s_writing ??= Task.Run(() => ProfileOptimization.StartProfile(null));
        }
    }

    /// <summary>
    /// Ends the process once the client is done: after the record being written, or, when the record this start
    /// read is current, at once with <paramref name="exitCode"/>, since the runtime's own shutdown would write the
    /// record again. The client has closed its files and the console is flushed here; no part of the client waits
    /// for the runtime's shutdown. Returns (to end as usual) where ending at once is not available.
    /// </summary>
    public static void EndProcess(int exitCode)
    {
        s_writing?.Wait(WritePatience);
        if (s_recordCurrent && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            Console.Out.Flush();
            Console.Error.Flush();
            ProcessEnd.Now(exitCode);
        }
    }

    /// <summary>
    /// True when <paramref name="folder"/> holds a record written after the client's code in
    /// <paramref name="clientAssembly"/> was (a published client replaces its files, so they are newer then).
    /// </summary>
    internal static bool RecordIsCurrent(string folder, string clientAssembly)
    {
        if (clientAssembly.Length == 0)
        {
            return false;
        }
        var record = new FileInfo(Path.Combine(folder, ProfileFileName));
        var client = new FileInfo(clientAssembly);
        return record.Exists && client.Exists && record.LastWriteTimeUtc > client.LastWriteTimeUtc;
    }
}
