using Orvik;
using Tidepool.Engine.Device;

namespace Tidepool.Publish.Code;

/// <summary>The detached signature "{file}.sig" of a whole file, written beside it.</summary>
public static class DetachedSignature
{
    /// <summary>Signs the file; a signature already there that verifies for its bytes is kept, so a publish that changes nothing rewrites nothing.</summary>
    public static void Write(string path, SigningKey key)
    {
        var bytes = File.ReadAllBytes(path);
        var signaturePath = path + CodePublisher.SignatureExtension;
        if (File.Exists(signaturePath) && UpdateSignatures.ForKey(key.PublicKey).Check(bytes, File.ReadAllBytes(signaturePath)) is null)
        {
            return;
        }
        AtomicFile.WriteAllBytes(signaturePath, key.Sign(bytes));
    }
}
