/*
 * Checks the RC4, DES, triple DES and Base64 helpers of CryptoUtils against fixed results and by
 * round trips. The text forms turn strings into UTF-8 bytes and carry the cipher bytes as Base64,
 * while the byte form of RC4 works on the caller's array. RC4Crypto keeps its place in the key
 * stream between calls, so both sides must process the same bytes in the same order, starting from
 * a new object.
 */
using System.Security.Cryptography;
using System.Text;
using Orvik;

namespace Tidepool.Orvik.Tests.Update.Crypto;

public class CipherTests
{
    private const string Plain = "Hello, Tidepool!";

    [Theory]
    [InlineData("Key", "Plaintext", "BBF316E8D940AF0AD3")]
    [InlineData("Wiki", "pedia", "1021BF0420")]
    [InlineData("Secret", "Attack at dawn", "459448701A190F4FA514250A38D4")]
    public void RC4_matches_the_known_vectors_in_both_forms(string key, string plain, string cipherHex)
    {
        var cipher = Convert.FromHexString(cipherHex);
        var data = Encoding.UTF8.GetBytes(plain);

        var result = CryptoUtils.RC4Encrypt(Encoding.UTF8.GetBytes(key), data);

        // Encryption happens in place and returns the caller's own array, so data holds cipher
        // bytes from here on and the plain bytes are encoded afresh further down.
        Assert.Same(data, result);
        Assert.Equal(cipher, data);
        Assert.Equal(Convert.ToBase64String(cipher), CryptoUtils.RC4Encrypt(key, plain));
        Assert.Equal(plain, CryptoUtils.RC4Decrypt(key, Convert.ToBase64String(cipher)));
        Assert.Equal(Encoding.UTF8.GetBytes(plain), CryptoUtils.RC4Decrypt(Encoding.UTF8.GetBytes(key), cipher));
    }

    /// <summary>
    /// The rows cover an empty text, an address list, and a key of 258 bytes, longer than the
    /// 256-byte state, with text outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("k", "")]
    [InlineData("ZpWq8rLd", "http://cdn1.example.com/res;http://cdn2.example.com/res")]
    [InlineData("a key much longer than the two hundred and fifty six bytes of state would need, repeated: a key much longer than the two hundred and fifty six bytes of state would need, repeated: a key much longer than the two hundred and fifty six bytes of state would need", "潮池 ยินดี")]
    public void RC4_text_round_trips(string key, string text)
    {
        Assert.Equal(text, CryptoUtils.RC4Decrypt(key, CryptoUtils.RC4Encrypt(key, text)));
    }

    [Fact]
    public void The_key_stream_continues_across_calls_and_starts_at_the_offset()
    {
        var key = Encoding.UTF8.GetBytes("stream key");
        var original = new byte[300];
        new Random(3).NextBytes(original);
        var whole = (byte[])original.Clone();
        // Ranges on arrays copy, so enciphering one buffer in place leaves the others and the
        // original untouched.
        var first = original[..150];
        var second = original[150..];
        var packet = (byte[])original.Clone();
        var body = original[4..];

        new RC4Crypto(key).Output(whole, 0);
        var stream = new RC4Crypto(key);
        stream.Output(first, 0);
        stream.Output(second, 0);
        // An offset equal to the length leaves no bytes to process; the array must stay as it is
        // or the comparison with whole fails.
        stream.Output(second, second.Length);
        // The offset skips bytes of the data, not of the key stream: the first 4 bytes stay plain
        // and byte 4 meets the first key byte, just as byte 0 of body does.
        new RC4Crypto(key).Output(packet, 4);
        new RC4Crypto(key).Output(body, 0);

        Assert.Equal(whole, first.Concat(second));
        Assert.Equal(original[..4], packet[..4]);
        Assert.Equal(body, packet[4..]);
    }

    [Fact]
    public void RC4_refuses_an_empty_key_and_text_that_is_not_base64()
    {
        Assert.Throws<ArgumentException>(() => new RC4Crypto([]));
        // The colon is not in the Base64 alphabet, so a plain address is refused before any
        // deciphering.
        Assert.Throws<FormatException>(() => CryptoUtils.RC4Decrypt("ZpWq8rLd", "http://cdn.example.com/res"));
    }

    /// <summary>
    /// The 16-byte text gives 24 cipher bytes, since padding adds a whole block when the text
    /// already fills its last one.
    /// </summary>
    [Theory]
    [InlineData("k3yC0d3s", null, "iy2Wp5nBuiOyn79+4YmPjJmXMFhdsEBw")]
    [InlineData("k3yC0d3s and only the first eight count", "iv123456", "tgTLjHSVq4qCIcw+3+syzCmUZa/a5lC/")]
    public void DES_uses_eight_characters_of_key_and_iv_and_round_trips(string key, string? iv, string expected)
    {
        Assert.Equal(expected, CryptoUtils.DESEncrypt(Plain, key, iv));
        Assert.Equal(Plain, CryptoUtils.DESDecrypt(expected, key, iv));
        Assert.Equal("潮池", CryptoUtils.DESDecrypt(CryptoUtils.DESEncrypt("潮池", key, iv), key, iv));
    }

    [Theory]
    [InlineData("abcdefghijklmnop", "qVnk8ighS8pq3/OZvohq0TObdbITo7RS")]
    [InlineData("abcdefghijklmnopqrstuvwx", "lofn/uHYz7uE3SDILgnmbjgbtM6cyrbq")]
    public void Triple_DES_takes_a_16_or_24_byte_key_and_round_trips(string key, string expected)
    {
        Assert.Equal(expected, CryptoUtils.DES3Encrypt(Plain, key));
        Assert.Equal(Plain, CryptoUtils.DES3Decrypt(expected, key));
    }

    /// <summary>
    /// A key or IV of the wrong length raises ArgumentException. DESDecrypt also lets the
    /// CryptographicException of a wrong key out to the caller, whereas text that is not Base64 is
    /// logged and gives null.
    /// </summary>
    [Fact]
    public void DES_misuse_raises()
    {
        Assert.Throws<ArgumentException>(() => CryptoUtils.DESEncrypt(Plain, "short"));
        Assert.Throws<ArgumentException>(() => CryptoUtils.DESEncrypt(Plain, "k3yC0d3s", "iv"));
        Assert.Throws<CryptographicException>(() => CryptoUtils.DESDecrypt("iy2Wp5nBuiOyn79+4YmPjJmXMFhdsEBw", "wrongkey"));
        Assert.Throws<ArgumentException>(() => CryptoUtils.DES3Encrypt(Plain, "ten chars!"));
        Assert.Throws<ArgumentException>(() => CryptoUtils.DES3Decrypt("qVnk8ighS8pq3/OZvohq0TObdbITo7RS", "ten chars!"));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("潮池 Tidepool", "5r2u5rGgIFRpZGVwb29s")]
    public void Base64_encodes_the_utf8_bytes(string text, string base64)
    {
        Assert.Equal(base64, CryptoUtils.Base64Encrypt(text));
        Assert.Equal(text, CryptoUtils.Base64Decrypt(base64));
    }
}
