using System.Collections;
using Orvik;

namespace GameInit_AOT;

// The stages: fixed texts, downloads, loading with its two-phase wait, unpacking, and showing or hiding.
public partial class SceneLoading
{
    private const string GetVersionKey = "UPDATE_GET_VERSION";
    private const string DownloadingApkKey = "UPDATE_DOWNLOADING_APK";
    private const string DownloadingAssetKey = "UPDATE_DOWNLOADING_ASSET";
    private const string TipKey = "UPDATE_TIP";
    private const string LoadingKey = "UPDATE_LOADING";
    private const string DecompressKey = "UPDATE_DECOMPRESS_ZIP";

    private double EngineTime => Player.Time.Time;

    private double RealTime => Player.Time.RealTimeSinceStartup;

    /// <summary>Shows the key's text as it stands and empties the bar.</summary>
    public void SetState(string key)
    {
        if (showDebugLog)
        {
            Log.SceneLoading.Debug("SceneLoading.SetState. key:({0})", key);
        }
        if (m_stateText != null && !string.IsNullOrEmpty(key))
        {
            m_stateKey = null;
            SetText(GameStrings.Get(key), m_stateText);
        }
        if (key == GetVersionKey)
        {
            SetActive(m_tipGo, false);
            SetText("", m_tipText);
        }
        SetSlice(0f, 1f);
        if (showDebugLog)
        {
            Log.SceneLoading.Debug("SceneLoading.SetState. start:({0}), end:({1}), time,{2}, key:\n{3}\n", m_progressStart, m_progressStart + m_progressLength, EngineTime, key);
        }
        if (m_progress != null)
        {
            m_progress.Value = 0f;
        }
    }

    /// <summary>Shows a download: the package's own file when given, else the resource files the update manager counts.</summary>
    public void BeginDownload(HttpFile? file)
    {
        m_stateKey = file != null ? DownloadingApkKey : DownloadingAssetKey;
        m_httpFile = file;
        SetSlice(0f, 1f);
        m_loadingType = E_LoadingType.Download;
        SetText(GameStrings.Get(TipKey), m_tipText);
        SetActive(m_tipGo, true);
        if (showDebugLog)
        {
            Log.SceneLoading.Debug("SceneLoading.BeginDownload. start:({0}), end:({1}), time,{2}, key:\n{3}\n", m_progressStart, m_progressStart + m_progressLength, EngineTime, m_stateKey);
        }
    }

    /// <summary>
    /// Shows the asset loader's batch progress in the slice from <paramref name="start"/> to <paramref name="end"/>,
    /// waits for the pending loads (and those they start), then calls back. With <paramref name="autoFillLastEnd"/>
    /// the bar runs on from <paramref name="end"/> to 1 for whatever follows.
    /// </summary>
    public void BeginLoading(Action? callback, float start, float end, bool autoFillLastEnd)
    {
        if (m_CheckAllowShowTip != null && m_CheckAllowShowTip(start))
        {
            SetActive(m_tipGo, true);
        }
        if (showDebugLog)
        {
            Log.SceneLoading.Debug("SceneLoading.BeginLoading. start:({0}), end:({1}), autoFillLastEnd,{2}, time,{3}, callback:\n{4}\n", start, end, autoFillLastEnd, EngineTime, Describe(callback));
        }
        m_stateKey = LoadingKey;
        SetSlice(start, end - start);
        m_loadingType = E_LoadingType.Loading;
        StartRoutine(WaitForLoading(callback, autoFillLastEnd));
    }

    /// <summary>Shows the unpacking text; the callback is not used.</summary>
    public void BeginUnZip(Action? callback)
    {
        m_stateKey = DecompressKey;
        m_loadingType = E_LoadingType.UnZip;
        SetSlice(0f, 1f);
    }

    /// <summary>Shows or hides the screen: every direct child of this object follows the flag.</summary>
    public void Show(bool flag)
    {
        if (showDebugLog)
        {
            Log.SceneLoading.Debug("SceneLoading.Show. flag:{0}", flag);
        }
        m_visible = flag;
        if (!flag)
        {
            m_loadingType = E_LoadingType.Loading;
        }
        else if (m_progressStart + m_progressLength == 1f)
        {
            SetSlice(0f, 1f);
            SetProgress(0f, 0, 0);
        }
        foreach (var child in Transform.Children)
        {
            SetActive(child.SceneObject, flag);
        }
    }

    private IEnumerator WaitForLoading(Action? callback, bool autoFillLastEnd)
    {
        var begin = RealTime;
        if (showDebugLog)
        {
            Log.SceneLoading.Debug("SceneLoading.WaitForLoading .begin Wait For first Process: time,{0}", begin);
        }
        foreach (var step in WaitForBatch())
        {
            yield return step;
        }
        if (showDebugLog)
        {
            Log.SceneLoading.Debug("SceneLoading.WaitForLoading .end Wait For first Process: time,{0}, used Time:({1:f3}s)", RealTime, RealTime - begin);
            begin = RealTime;
            Log.SceneLoading.Debug("SceneLoading.WaitForLoading .begin Wait For second Process: time,{0}", begin);
        }
        // Loads started while the first batch ran (by its callbacks, say) make up the second batch.
        foreach (var step in WaitForBatch())
        {
            yield return step;
        }
        if (showDebugLog)
        {
            Log.SceneLoading.Debug("SceneLoading.WaitForLoading .end Wait For second Process: time,{0}, used Time:({1:f3}s)", RealTime, RealTime - begin);
        }
        if (autoFillLastEnd)
        {
            var end = m_progressStart + m_progressLength;
            SetSlice(end, 1f - end);
            if (showDebugLog)
            {
                Log.SceneLoading.Debug("SceneLoading.End Wait For. start:({0}), end:({1}), time,{2}, callback:\n{3}\n", m_progressStart, m_progressStart + m_progressLength, EngineTime, Describe(callback));
            }
        }
        callback?.Invoke();
    }

    // One batch: the pending loads of now, checked once a frame until all are done.
    private static IEnumerable<object?> WaitForBatch()
    {
        AssetLoader.BeginProgress();
        do
        {
            yield return null;
        }
        while (AssetLoader.CurrentProgress() < 1f);
        AssetLoader.EndProgress();
    }

    private void SetSlice(float start, float length)
    {
        m_progressStart = start;
        m_progressLength = length;
    }

    private static string Describe(Action? callback) => callback?.Method.ToString() ?? "Null";
}
