using System.Runtime;

namespace Tidepool.Client.Startup;

/// <summary>
/// Keeps a record of the methods a start compiles beside the client's own files, and on the next start compiles
/// them ahead on a background thread, so the start-up's threads find more of their code ready. The runtime checks
/// the record against the code it loads and drops what no longer matches; a folder it cannot write to only goes
/// without the record. Started by the client's process itself, never by a host that runs the client inside it.
/// </summary>
internal static class StartupCompiling
{
    public const string ProfileFileName = "startup.jitprofile";

    public static void Start()
    {
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(ProfileFileName);
    }
}
