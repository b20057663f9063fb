/*
 * Checks the MD5 and SHA-1 helpers of CryptoUtils against published digests and against the
 * platform's own hash classes. The text, bytes and stream forms must agree on the same lower-case
 * hex. A stream is hashed from its current position to its end, so the caller decides where
 * hashing begins.
 */
using System.Security.Cryptography;
using System.Text;
using Orvik;

namespace Tidepool.Orvik.Tests.Update.Crypto;

public class DigestTests
{
    /// <summary>
    /// The lengths run from 0 to 80 characters; the last two rows need a second 64-byte block once
    /// padding is added.
    /// </summary>
    public static TheoryData<string, string> Md5Suite => new()
    {
        // The test suite of RFC 1321.
        { "", "d41d8cd98f00b204e9800998ecf8427e" },
        { "a", "0cc175b9c0f1b6a831c399e269772661" },
        { "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { "message digest", "f96b697d7cb7938d525a2f31aaf161d0" },
        { "abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b" },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f" },
        { "12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a" },
    };

    [Theory]
    [MemberData(nameof(Md5Suite))]
    public void MD5_of_text_bytes_and_stream_is_lower_case_hex(string input, string expected)
    {
        var bytes = Encoding.UTF8.GetBytes(input);

        Assert.Equal(expected, CryptoUtils.MD5Encrypt(input));
        Assert.Equal(expected, CryptoUtils.MD5Encrypt(bytes));
        Assert.Equal(expected, CryptoUtils.MD5Encrypt(new MemoryStream(bytes)));
    }

    /// <summary>
    /// The 56-byte row spills into a second block: with the marker byte and the 8-byte length it
    /// comes to 65 bytes.
    /// </summary>
    [Theory]
    [InlineData("abc", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    [InlineData("", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "84983e441c3bd26ebaae4aa1f95129e5e54670f1")]
    public void SHA1_of_text_bytes_and_stream_is_lower_case_hex(string input, string expected)
    {
        var bytes = Encoding.UTF8.GetBytes(input);

        Assert.Equal(expected, CryptoUtils.SHA1Encrypt(input));
        Assert.Equal(expected, CryptoUtils.SHA1Encrypt(bytes));
        Assert.Equal(expected, CryptoUtils.SHA1Encrypt(new MemoryStream(bytes)));
    }

    [Fact]
    public void MD5Encrypt16_is_the_middle_of_the_digest()
    {
        // Drops 8 hex digits at each end: 90015098 and 28e17f72 fall away from the digest of "abc"
        // listed above.
        Assert.Equal("3cd24fb0d6963f7d", CryptoUtils.MD5Encrypt16("abc"));
    }

    [Fact]
    public void A_file_larger_than_the_read_buffer_hashes_from_the_stream_position_to_its_end()
    {
        // This makes 2,621,457 bytes, an odd number, so the last read cannot fill a buffer of even
        // size.
        var content = new byte[(5 << 20) / 2 + 17];
        new Random(7).NextBytes(content);
        var path = Path.Combine(Directory.CreateTempSubdirectory("orvik-digest-").FullName, "big.bin");
        File.WriteAllBytes(path, content);
        try
        {
            // Closed when the try block ends, before the folder is deleted; Windows would refuse
            // to delete a file still open.
            using var file = File.OpenRead(path);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(content)), CryptoUtils.MD5Encrypt(file));
            // The first hash has read to the end, so the position is set anew. A helper that
            // rewound the stream would include the first 1000 bytes and give another digest.
            file.Position = 1000;
            Assert.Equal(Convert.ToHexStringLower(SHA1.HashData(content.AsSpan(1000))), CryptoUtils.SHA1Encrypt(file));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
