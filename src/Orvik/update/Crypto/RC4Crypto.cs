namespace Orvik;

/// <summary>
/// One RC4 key stream (no stream bytes dropped). Consecutive <see cref="Output"/> calls continue the same
/// stream, so a connection enciphers its packets in sending order. Not safe for use from several threads at once.
/// </summary>
public class RC4Crypto
{
    private readonly byte[] _s = new byte[256];
    private int _i;
    private int _j;

    /// <exception cref="ArgumentException">The key is empty.</exception>
    public RC4Crypto(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
        {
            throw new ArgumentException("An RC4 key needs at least one byte.", nameof(key));
        }
        for (var k = 0; k < 256; k++)
        {
            _s[k] = (byte)k;
        }
        var j = 0;
        for (var k = 0; k < 256; k++)
        {
            j = (j + key[k % key.Length] + _s[k]) & 0xFF;
            (_s[k], _s[j]) = (_s[j], _s[k]);
        }
    }

    /// <summary>XORs the next bytes of the key stream into <paramref name="data"/> from <paramref name="offset"/> to its end, in place.
    /// An offset at or past the end does nothing.</summary>
    public void Output(byte[] data, int offset)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        var s = _s;
        var i = _i;
        var j = _j;
        for (var n = offset; n < data.Length; n++)
        {
            i = (i + 1) & 0xFF;
            j = (j + s[i]) & 0xFF;
            (s[i], s[j]) = (s[j], s[i]);
            data[n] ^= s[(s[i] + s[j]) & 0xFF];
        }
        _i = i;
        _j = j;
    }
}
