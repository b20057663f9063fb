/*
 * Writes lists of bundle names to the debug log: those in the manifest, those now open, and two
 * running lists that the loading code fills. The manifest listing waits for the manager when
 * called too early; the others log at once. All end in LogList, which splits long lists over
 * several entries.
 */
using System.Globalization;
using System.Text;

namespace Orvik;

// Name listings written to the debug log.
public static partial class AssetBundleManager
{
    private const int LogChunkSize = 50;

    /// <summary>Logs every bundle name of the manifest once the manager is ready.</summary>
    public static void LogBundleNamesInfo()
    {
        if (!m_hasloadedInitBundle)
        {
            // The flag keeps repeated early calls from queueing more than one listing.
            if (!waitLogAllBundleInfo)
            {
                waitLogAllBundleInfo = true;
                m_waitInitBunddleAction.Add(error =>
                {
                    if (error == null)
                    {
                        LogBundleNamesInfo();
                    }
                });
            }
            return;
        }
        waitLogAllBundleInfo = false;
        LogList("LogBundleNamesInfo", m_assetBundleManifest?.AllBundles ?? []);
    }

    public static void ClearTempBundleInfos()
    {
        m_tempNewCacheBundleNames.Clear();
        m_tempTotalStartBundleName.Clear();
    }

    public static void LogTempBundleInfos()
    {
        // A name enters this list once its bundle has opened without error, and the list below
        // when opening starts.
        LogList("m_tempNewCacheBundleNames", m_tempNewCacheBundleNames);
        LogList("m_tempTotalStartBundleName", m_tempTotalStartBundleName);
    }

    public static void LogTotalCacheBundleInfo()
    {
        tempTotalCacheBundleName ??= [];
        tempTotalCacheBundleName.Clear();
        tempTotalCacheBundleName.AddRange(m_assetBundleCache.Keys);
        LogList("LogTotalCacheBundleInfo", tempTotalCacheBundleName);
    }

    // Logs the list in chunks of fifty elements, each under the header.
    private static void LogList(string title, IReadOnlyList<string> items)
    {
        var header = string.Format(CultureInfo.InvariantCulture, "{0}.{1}. Count:({2})\n", ClassName, title, items.Count);
        var text = new StringBuilder(header);
        if (items.Count == 0)
        {
            Log.TempDebug.Debug(text.ToString());
            return;
        }
        for (var i = 0; i < items.Count; i++)
        {
            text.Append("\n    [").Append(i).Append("]:(").Append(items[i]).Append(')');
            // Writes after every fiftieth item and after the last: 120 items give entries ending
            // at indexes 49, 99 and 119, while 100 items give just two. The header's count is the
            // whole list's.
            if ((i + 1) % LogChunkSize == 0 || i == items.Count - 1)
            {
                Log.TempDebug.Debug(text.ToString());
                text.Clear().Append(header);
            }
        }
    }
}
