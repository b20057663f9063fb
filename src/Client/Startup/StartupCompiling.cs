using System.Runtime;

namespace Tidepool.Client.Startup;

/// <summary>
/// Keeps a record of the methods a start compiles, in the device's root folder beside its id, and on the next
/// start compiles them ahead on a background thread, so the start-up's own threads find more of their code ready.
/// The runtime checks the record against the loaded code and drops what no longer matches; a folder it cannot
/// write to only goes without the record. One per process: the client's own, not one run inside a test host.
/// </summary>
internal static class StartupCompiling
{
    public const string ProfileFileName = "startup.jitprofile";

    public static void Start(string deviceRoot)
    {
        ProfileOptimization.SetProfileRoot(deviceRoot);
        ProfileOptimization.StartProfile(ProfileFileName);
    }
}
