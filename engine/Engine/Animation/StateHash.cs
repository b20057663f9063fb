/*
 * Turns state names into CRC-32 numbers through a table built once, so that states can be compared
 * by an int.
 */
using System.Text;

namespace Tidepool.Engine.Animation;

/// <summary>The CRC-32 of a name's UTF-8 bytes as a signed number: the hash animators report state names by.</summary>
internal static class StateHash
{
    private static readonly uint[] s_table = BuildTable();

    public static int Of(string text)
    {
        var crc = 0xFFFFFFFFu;
        Span<byte> buffer = stackalloc byte[256];
        // Names of up to 256 UTF-8 bytes are encoded on the stack; longer ones allocate an array.
        var bytes = Encoding.UTF8.GetByteCount(text) <= buffer.Length ? buffer[..Encoding.UTF8.GetBytes(text, buffer)] : Encoding.UTF8.GetBytes(text);
        foreach (var b in bytes)
        {
            crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        // Keeps the bits and changes only the sign reading: "123456789" has the CRC 0xCBF43926,
        // returned as -873187034.
        return unchecked((int)~crc);
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var value = i;
            for (var bit = 0; bit < 8; bit++)
            {
                value = (value & 1) != 0 ? 0xEDB88320u ^ (value >> 1) : value >> 1;
            }
            table[i] = value;
        }
        return table;
    }
}
