using Orvik;

namespace Tidepool.Publish.Config;

/// <summary>Enciphers a list of base URLs the way the client deciphers its server lists: joined with ';', RC4 with the key, Base64.</summary>
public static class UrlListCipher
{
    /// <summary>The key the client is built with.</summary>
    public const string DefaultKey = "ZpWq8rLd";

    public static string Encipher(IEnumerable<string> baseUrls, string key) => CryptoUtils.RC4Encrypt(key, string.Join(';', baseUrls));
}
