using System.Runtime.InteropServices;

namespace Tidepool.Client.StartupSpeed;

/// <summary>Ends the process at once, without the runtime's shutdown (Linux and macOS).</summary>
internal static class ProcessEnd
{
    [DllImport("libc", EntryPoint = "_exit")]
    public static extern void Now(int exitCode);
}
