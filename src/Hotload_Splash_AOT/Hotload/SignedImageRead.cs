using System.Collections;
using Orvik;

namespace Hotload_Splash_AOT;

/// <summary>Reading an image together with the signature file beside it.</summary>
internal static class SignedImageRead
{
    /// <summary>
    /// A routine that reads the image and its signature and checks it. An image that cannot be read ends the
    /// routine with the file utilities' error and no callback; a missing or wrong signature goes to
    /// <paramref name="refused"/> with the reason.
    /// </summary>
    public static IEnumerator Run(string fileName, ImageVerifier verifier, Action<byte[]> verified, Action<string> refused)
    {
        byte[]? image = null;
        var imageRead = FileUtils.LoadWWW_ByRelative(fileName, (byte[] bytes) => image = bytes);
        while (imageRead.MoveNext())
        {
            yield return imageRead.Current;
        }
        if (image is null)
        {
            yield break;
        }
        byte[]? signature = null;
        var signatureRead = FileUtils.LoadWWW_ByRelative(fileName + ImageVerifier.SignatureExtension, (byte[] bytes) => signature = bytes);
        while (MoveNextOrStop(signatureRead))
        {
            yield return signatureRead.Current;
        }
        var problem = verifier.Check(image, signature);
        if (problem is null)
        {
            verified(image);
        }
        else
        {
            refused(problem);
        }
    }

    // A signature file that cannot be read ends its read; the missing signature is reported by the check.
    private static bool MoveNextOrStop(IEnumerator read)
    {
        try
        {
            return read.MoveNext();
        }
        catch (IOException)
        {
            return false;
        }
    }
}
