using System.Runtime;

namespace Tidepool.Client.StartupSpeed;

/// <summary>
/// Holds off garbage collection while the client starts: from the process's first line until the first scene
/// after the start-up scene has loaded, or until <see cref="Budget"/> bytes were allocated, when the runtime
/// ends the hold by itself. The start keeps most of what it allocates, and its large buffers (fonts, pictures,
/// bundles) set off full collections early that only pause the start-up threads. Started by the client's process
/// itself, never by a host that runs the client inside it.
/// </summary>
internal static class StartupCollection
{
    public const long Budget = 64L * 1024 * 1024;

    public static void HoldOff()
    {
        try
        {
            GC.TryStartNoGCRegion(Budget);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A heap configured smaller than the budget collects as usual.
        }
    }

    public static void Resume()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The runtime ended the hold itself between the check and the call.
        }
    }
}
