using System.Runtime;

namespace Tidepool.Client.StartupSpeed;

/// <summary>
/// Keeps a record of the methods a start compiles beside the client's own files, and on the next start compiles
/// them ahead on a background thread, so the start-up's threads find more of their code ready. The runtime checks
/// the record against the code it loads and drops what no longer matches; a folder it cannot write to only goes
/// without the record. Started by the client's process itself, never by a host that runs the client inside it.
/// </summary>
internal static class StartupCompiling
{
    public const string ProfileFileName = "startup.jitprofile";

    private static readonly TimeSpan WritePatience = TimeSpan.FromSeconds(5);
    private static Task? s_writing;

    public static void Start()
    {
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(ProfileFileName);
    }

    /// <summary>
    /// Ends the record once the start is over and writes it on a worker: the runtime writes it in many small
    /// pieces, which would otherwise hold up the process's exit by tens of milliseconds. Nothing without a record.
    /// </summary>
    public static void Finish() => s_writing ??= Task.Run(() => ProfileOptimization.StartProfile(null));

    /// <summary>Waits for a record being written, so the process does not end in the middle of it.</summary>
    public static void WaitForRecord() => s_writing?.Wait(WritePatience);
}
