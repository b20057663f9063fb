/*
 * Turns a memory warning into a severity, and above the moderate level frees memory and stamps the
 * time, from which later warnings without a readable level are judged.
 */
using System.Globalization;

namespace Orvik;

public partial class SceneMgr
{
    /// <summary>A memory warning; <paramref name="msg"/> normally carries the level as a decimal number.</summary>
    public static void LowMemoryWarning(string msg)
    {
        var now = RealTime;
        var elapsed = now - m_lastMemoryWarning;
        if (!int.TryParse(msg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var severity))
        {
            severity = 0;
            // Without a number the gap since the last handled warning decides: 0.3 s gives 15, 1 s
            // or 121 s gives 10, 60 s stays 0 and is ignored.
            if (elapsed <= 2 || elapsed > 120)
            {
                severity = elapsed < 0.5f ? TRIM_MEMORY_RUNNING_CRITICAL : TRIM_MEMORY_RUNNING_LOW;
            }
        }
        Log.Scene.Info("receiving low memory warning {0} {1}", severity, elapsed);
        if (severity > TRIM_MEMORY_RUNNING_MODERATE)
        {
            ClearCachesAndFreeMemory(severity);
            m_lastMemoryWarning = now;
        }
    }

    /// <summary>Unloads what nothing references; above critical severity clears persistent cache entries too.</summary>
    public static void ClearCachesAndFreeMemory(int severity)
    {
        Log.Scene.Warning("Clearing Caches; this will force assets to be reloaded off disk and may be slow! {0}", severity);
        // A severity derived from the gap is at most 15, so only a parsed level of 16 or more gets
        // here.
        if (severity > TRIM_MEMORY_RUNNING_CRITICAL)
        {
            AssetCache.ClearAllCaches(true);
        }
        EnginePlayer.Current.Bundles.UnloadUnusedAssets();
    }
}
