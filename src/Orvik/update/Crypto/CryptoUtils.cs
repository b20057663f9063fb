using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Orvik;

/// <summary>
/// Digests as lower-case hex, RC4, DES and triple DES (CBC, PKCS #7) with Base64 text, Base64 of UTF-8 text,
/// and the hook that decodes encrypted URLs. Texts go in as UTF-8 and come back out as UTF-8.
/// </summary>
public static class CryptoUtils
{
    private const int DesKeyChars = 8;

    // Large reads keep hashing big files fast; the buffer comes from the pool, so a hash allocates almost nothing.
    private const int StreamBufferSize = 1 << 20;

    /// <summary>The DES IV used when none is given, and the IV of triple DES.</summary>
    private static readonly byte[] DES_Keys = [0x54, 0x69, 0x64, 0x65, 0x70, 0x6F, 0x6F, 0x6C];

    /// <summary>Decodes the encrypted URLs of the version file; none until the boot sets it.</summary>
    public static Func<string, string>? urlDecodeFunc;

    public static string Base64Encrypt(string input) => Convert.ToBase64String(Encoding.UTF8.GetBytes(input));

    /// <exception cref="FormatException">The input is not valid Base64.</exception>
    public static string Base64Decrypt(string input) => Encoding.UTF8.GetString(Convert.FromBase64String(input));

    /// <summary>Base64 of the DES ciphertext. The key is the first 8 characters of <paramref name="key"/>, the IV the
    /// first 8 of <paramref name="iv"/>, or the built-in IV when it is null.</summary>
    /// <exception cref="ArgumentException">The key or IV has fewer than 8 characters, or not 8 bytes.</exception>
    /// <exception cref="CryptographicException">The key is a weak DES key.</exception>
    public static string DESEncrypt(string data, string key, string? iv = null)
    {
        using var des = DES.Create();
        des.Key = DesBytes(key, nameof(key));
        var cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(data), iv is null ? DES_Keys : DesBytes(iv, nameof(iv)), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The reverse of <see cref="DESEncrypt"/>; null (and the error logged) when <paramref name="data"/> is not Base64.</summary>
    /// <exception cref="ArgumentException">The key or IV has fewer than 8 characters, or not 8 bytes.</exception>
    /// <exception cref="CryptographicException">The padding is wrong (wrong key or IV, or damaged data).</exception>
    public static string? DESDecrypt(string data, string key, string? iv = null)
    {
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(data);
        }
        catch (FormatException ex)
        {
            Log.System.Exception(ex);
            return null;
        }
        using var des = DES.Create();
        des.Key = DesBytes(key, nameof(key));
        var plain = des.DecryptCbc(cipher, iv is null ? DES_Keys : DesBytes(iv, nameof(iv)), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Base64 of the triple-DES ciphertext; the key is all UTF-8 bytes of <paramref name="key"/> (16 or 24).
    /// The IV is the built-in one, so both sides must use these operations.</summary>
    /// <exception cref="ArgumentException">The key is not 16 or 24 bytes.</exception>
    /// <exception cref="CryptographicException">The key is weak.</exception>
    public static string DES3Encrypt(string data, string key)
    {
        using var des3 = TripleDES.Create();
        des3.Key = Des3Key(key);
        return Convert.ToBase64String(des3.EncryptCbc(Encoding.UTF8.GetBytes(data), DES_Keys, PaddingMode.PKCS7));
    }

    /// <summary>The reverse of <see cref="DES3Encrypt"/>; "" (and the error logged) when the text is not Base64 or does not decipher.</summary>
    /// <exception cref="ArgumentException">The key is not 16 or 24 bytes.</exception>
    public static string DES3Decrypt(string data, string key)
    {
        try
        {
            using var des3 = TripleDES.Create();
            des3.Key = Des3Key(key);
            return Encoding.UTF8.GetString(des3.DecryptCbc(Convert.FromBase64String(data), DES_Keys, PaddingMode.PKCS7));
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            Log.System.Exception(ex);
            return "";
        }
    }

    public static string MD5Encrypt(string input) => MD5Encrypt(Encoding.UTF8.GetBytes(input));

    public static string MD5Encrypt(byte[] buff) => Convert.ToHexStringLower(MD5.HashData(buff));

    /// <summary>The MD5 of the stream from its position to its end.</summary>
    public static string MD5Encrypt(Stream stream) => HashStream(HashAlgorithmName.MD5, stream);

    /// <summary>The middle 8 bytes (4 to 11) of the MD5 of the text, as 16 hex digits.</summary>
    public static string MD5Encrypt16(string input) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)).AsSpan(4, 8));

    public static string SHA1Encrypt(string input) => SHA1Encrypt(Encoding.UTF8.GetBytes(input));

    public static string SHA1Encrypt(byte[] buff) => Convert.ToHexStringLower(SHA1.HashData(buff));

    /// <summary>The SHA-1 of the stream from its position to its end.</summary>
    public static string SHA1Encrypt(Stream stream) => HashStream(HashAlgorithmName.SHA1, stream);

    /// <exception cref="ArgumentException">The key is empty.</exception>
    public static string RC4Encrypt(string key, string data) =>
        Convert.ToBase64String(RC4Output(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(data)));

    /// <exception cref="FormatException"><paramref name="data"/> is not valid Base64.</exception>
    /// <exception cref="ArgumentException">The key is empty.</exception>
    public static string RC4Decrypt(string key, string data) =>
        Encoding.UTF8.GetString(RC4Output(Encoding.UTF8.GetBytes(key), Convert.FromBase64String(data)));

    /// <summary><see cref="RC4Decrypt(string, string)"/> that reports a failure instead of raising it:
    /// false with the reason in <paramref name="error"/> and <paramref name="text"/> empty.</summary>
    public static bool TryRC4Decrypt(string key, string data, out string text, out string error)
    {
        try
        {
            text = RC4Decrypt(key, data);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            text = "";
            error = ex.Message;
            return false;
        }
    }

    /// <summary>RC4 of <paramref name="data"/> in place; returns the same array.</summary>
    public static byte[] RC4Encrypt(byte[] key, byte[] data) => RC4Output(key, data);

    /// <summary>RC4 of <paramref name="data"/> in place; returns the same array.</summary>
    public static byte[] RC4Decrypt(byte[] key, byte[] data) => RC4Output(key, data);

    public static void SetUrlDecodeFunc(Func<string, string>? func) => urlDecodeFunc = func;

    /// <summary>The decoded URL; <paramref name="data"/> unchanged when no decoder is set or the decoder fails.</summary>
    public static string TryDecodeUrl(string data)
    {
        var decode = urlDecodeFunc;
        if (decode is null)
        {
            return data;
        }
        try
        {
            return decode(data);
        }
        catch (Exception ex)
        {
            Log.HighRiskInfo.Warning("UpdateManager.urlDecodeFunc Action Exception:\n({0})", ex.Message);
            return data;
        }
    }

    /// <summary>A fresh key stream XORed into the data from its first byte.</summary>
    private static byte[] RC4Output(byte[] key, byte[] data)
    {
        new RC4Crypto(key).Output(data, 0);
        return data;
    }

    private static byte[] DesBytes(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text, name);
        if (text.Length < DesKeyChars)
        {
            throw new ArgumentException($"A DES {name} needs at least {DesKeyChars} characters.", name);
        }
        return Encoding.UTF8.GetBytes(text[..DesKeyChars]);
    }

    /// <summary>A 16-byte key is the two-key form: its first half serves again as the third key.</summary>
    private static byte[] Des3Key(string key)
    {
        var bytes = Encoding.UTF8.GetBytes(key);
        return bytes.Length == 16 ? [.. bytes, .. bytes.AsSpan(0, 8)] : bytes;
    }

    private static string HashStream(HashAlgorithmName algorithm, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var hash = IncrementalHash.CreateHash(algorithm);
        var buffer = ArrayPool<byte>.Shared.Rent(StreamBufferSize);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                hash.AppendData(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Span<byte> digest = stackalloc byte[hash.HashLengthInBytes];
        hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest);
    }
}
