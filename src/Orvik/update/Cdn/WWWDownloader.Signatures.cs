using Tidepool.Engine.Web;

namespace Orvik;

// The signature check of signed downloads (version file, server list).
public partial class WWWDownloader
{
    private UpdateSignatures? m_signatures;

    /// <summary>The signature checks of signed downloads; by default those of the packaged client.config.</summary>
    public UpdateSignatures Signatures
    {
        get => m_signatures ??= UpdateSignatures.FromPackagedConfig();
        set => m_signatures = value;
    }

    /// <summary>Like <see cref="DownloadAndCacheText"/>, for a signed text: the copy is kept only of a verified text.</summary>
    public void DownloadAndCacheSignedText(string name, Action<string> callback) =>
        StartRoutine(Downloading(name, www => callback(www is null ? ReadCachedText(name) : CacheText(name, www.Text)), signed: true));

    // Null when the file's signature verifies; otherwise why the answer is refused. No signature file (404) is a missing signature.
    private string? SignatureProblem(Download file, Download signature)
    {
        var signatureBytes = signature.Error is null ? signature.Bytes : null;
        if (signatureBytes is null && signature.ResponseCode != 404)
        {
            return $"signature: {signature.Error}";
        }
        return Signatures.CheckFile(file.Bytes, signatureBytes) is { } problem ? $"{problem} ({Path.GetFileName(new Uri(file.Url).AbsolutePath)})" : null;
    }
}
