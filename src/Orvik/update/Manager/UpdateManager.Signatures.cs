using System.Globalization;
using Tidepool.Engine.Web;

namespace Orvik;

// Checking a downloaded manifest before it is used: its detached signature, and that it is the version the
// signed version file announced (an old, genuinely signed manifest served in its place is refused).
public partial class UpdateManager
{
    private UpdateSignatures? m_signatures;

    /// <summary>The signature checks of downloaded manifests; by default those of the packaged client.config.</summary>
    public UpdateSignatures Signatures
    {
        get => m_signatures ??= UpdateSignatures.FromPackagedConfig();
        set => m_signatures = value;
    }

    /// <summary>The resource version of the cached manifest; 0 without one.</summary>
    public int CachedAssetsVersion()
    {
        var cachedManifest = CachedFilePath(MANIFEST_FILE_NAME);
        return FileExists(cachedManifest) ? UpdateManifest.GetVersion(cachedManifest) : 0;
    }

    // "{manifest url}.sig", with the manifest's query.
    private static string SignatureUrl(string url)
    {
        var query = url.IndexOf('?');
        return query < 0 ? url + UpdateSignatures.SignatureExtension : url[..query] + UpdateSignatures.SignatureExtension + url[query..];
    }

    // Null when the manifest may be used; otherwise why it is refused.
    private string? ManifestProblem(Download manifest, Download signature, UpdateManifest parsed, int announcedVersion)
    {
        var signatureBytes = signature.Error is null ? signature.Bytes : null;
        if (signatureBytes is null && signature.ResponseCode != 404)
        {
            return $"signature: {signature.Error}";
        }
        if (Signatures.CheckFile(manifest.Bytes, signatureBytes) is { } problem)
        {
            return problem;
        }
        return parsed.version == announcedVersion
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"manifest version {parsed.version} is not the announced version {announcedVersion}");
    }
}
