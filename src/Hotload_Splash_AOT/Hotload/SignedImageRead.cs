using System.Collections;

namespace Hotload_Splash_AOT;

/// <summary>Reading an image together with the signature file beside it.</summary>
internal static class SignedImageRead
{
    /// <summary>
    /// A routine that reads the image and its signature and checks it. An image that cannot be read, or a missing
    /// or wrong signature, goes to <paramref name="refused"/> with the reason.
    /// </summary>
    public static IEnumerator Run(string fileName, ImageVerifier verifier, Action<byte[]> verified, Action<string> refused)
    {
        byte[]? image = null;
        var imageRead = ResourceRead.Run(fileName, (byte[] bytes) => image = bytes, problem => refused("unreadable: " + problem));
        while (imageRead.MoveNext())
        {
            yield return imageRead.Current;
        }
        if (image is null)
        {
            yield break;
        }
        // A signature file that cannot be read counts as missing, which the check reports.
        byte[]? signature = null;
        var signatureRead = ResourceRead.Run(fileName + ImageVerifier.SignatureExtension, (byte[] bytes) => signature = bytes, _ => { });
        while (signatureRead.MoveNext())
        {
            yield return signatureRead.Current;
        }
        var problem = verifier.Check(fileName, image, signature);
        if (problem is null)
        {
            verified(image);
        }
        else
        {
            refused(problem);
        }
    }
}
