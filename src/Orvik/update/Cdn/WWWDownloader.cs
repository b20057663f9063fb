using System.Collections;
using System.Globalization;
using Tidepool.Engine;
using Tidepool.Engine.Web;

namespace Orvik;

/// <summary>
/// Fetches small files (version file, server list, texts, pictures) from a list of content-server base
/// URLs, failing over from one server to the next with a short time-out per attempt. The server that
/// answered last is remembered across runs in the stored preference "PREFERRED_CDN_INDEX".
/// </summary>
public partial class WWWDownloader : Component
{
    private const string PREFERRED_CDN_INDEX = "PREFERRED_CDN_INDEX";

    private static WWWDownloader? s_instance;

    /// <summary>Content-server base URLs.</summary>
    public string[]? m_remoteUri;

    /// <summary>Passes over the server list per download; values below 2 count as 1.</summary>
    public int m_tryCount = 3;

    /// <summary>Seconds of accumulated frame time one attempt may take, the whole transfer included.</summary>
    public float m_timeout = 2f;

    /// <summary>Error of the last attempt; shared by every download of this component.</summary>
    public string? m_error;

    internal int m_remoteUriIndex;

    /// <summary>The address and error of the last attempt that failed, for the log of whoever gives up on it.</summary>
    public string? FailureReason { get; private set; }

    public static WWWDownloader? Get() => s_instance;

    /// <summary>Fetches <paramref name="name"/>; the callback gets the finished download, or null when every attempt failed.</summary>
    public void Download(string name, Action<Download?> callback) => StartRoutine(Downloading(name, callback));

    /// <summary>Fetches <paramref name="name"/>; the callback gets its text, or "" when every attempt failed.</summary>
    public void Download(string name, Action<string> callback) =>
        StartRoutine(Downloading(name, www => callback(www?.Text ?? "")));

    /// <summary>
    /// Fetches <paramref name="name"/> together with its detached signature "{name}.sig" from the same server; an
    /// answer whose signature is missing or does not verify is a failed attempt. The callback gets the verified
    /// download, or null when every attempt failed.
    /// </summary>
    public void DownloadSigned(string name, Action<Download?> callback) => StartRoutine(Downloading(name, callback, signed: true));

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private int ServerCount => m_remoteUri?.Length ?? 0;

    private void InitValues()
    {
        var count = ServerCount;
        var stored = Player.Preferences.GetInt(PREFERRED_CDN_INDEX, 0);
        // A stored index from a longer list (or a negative one) still lands on a server of this list.
        m_remoteUriIndex = count == 0 ? 0 : ((stored % count) + count) % count;
    }

    private IEnumerator Downloading(string name, Action<Download?> callback, bool signed = false)
    {
        InitValues();
        FailureReason = null;
        var isFullUrl = name.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        var tryCount = GetTryCount();
        for (var attempt = 0; attempt < tryCount; attempt++)
        {
            var url = isFullUrl ? name : DownloadURI(name);
            var download = Player.Web.Download(url);
            // The signature is fetched beside the file, at the same time, within the same time-out.
            using var signature = signed ? Player.Web.Download(isFullUrl ? name + UpdateSignatures.SignatureExtension : DownloadURI(name + UpdateSignatures.SignatureExtension)) : null;
            var timer = 0f;
            while (true)
            {
                if (download.IsDone && (signature?.IsDone ?? true))
                {
                    m_error = download.Error ?? (signature is null ? null : SignatureProblem(download, signature));
                    break;
                }
                if (timer > m_timeout)
                {
                    m_error = "timeout";
                    download.Dispose();
                    break;
                }
                yield return null;
                // The time of the frame that passed while waiting, unscaled: a game that slows or pauses its
                // time scale does not stretch the time-out.
                timer += Player.Time.UnscaledDeltaTime;
            }
            if (string.IsNullOrEmpty(m_error))
            {
                callback(download);
                yield break;
            }
            download.Dispose();
            FailureReason = $"{url}: {m_error}";
            Log.HighRiskInfo.Warning("downloading error from " + url);
            MoveToNextCDN();
        }
        callback(null);
    }

    private string DownloadURI(string name)
    {
        var joined = Path.Join(m_remoteUri![m_remoteUriIndex], name.TrimStart('/', '\\')).Replace('\\', '/');
        return string.Format(CultureInfo.InvariantCulture, "{0}?t={1}", joined, TimeUtils.BinaryStamp());
    }

    private void MoveToNextCDN()
    {
        m_remoteUriIndex = (m_remoteUriIndex + 1) % ServerCount;
        Player.Preferences.SetInt(PREFERRED_CDN_INDEX, m_remoteUriIndex);
    }

    private int GetTryCount() => ServerCount * (m_tryCount >= 2 ? m_tryCount : 1);
}
