using System.Buffers.Binary;
using System.Text;

namespace Tidepool.Device.Tests;

/// <summary>Builds pack bytes by hand from the documented layout, so tests can pin the format and damage it.</summary>
internal static class RawPack
{
    public const int HeaderSize = 16;

    public static byte[] Build(params (string Name, byte[] Data)[] entries) =>
        Build(entries.Select(e => (Encoding.UTF8.GetBytes(e.Name), e.Data)).ToArray());

    public static byte[] Build(params (byte[] Name, byte[] Data)[] entries)
    {
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write("TIDEPACK"u8);
        writer.Write(1);
        writer.Write((uint)entries.Length);
        long offset = HeaderSize + entries.Sum(e => 2 + e.Name.Length + 16);
        foreach (var (name, data) in entries)
        {
            writer.Write((ushort)name.Length);
            writer.Write(name);
            writer.Write(offset);
            writer.Write((long)data.Length);
            offset += data.Length;
        }
        foreach (var (_, data) in entries)
        {
            writer.Write(data);
        }
        return output.ToArray();
    }

    /// <summary>Byte position of the first entry's offset field, for a first entry name of <paramref name="nameLength"/> bytes.</summary>
    public static int FirstOffsetField(int nameLength) => HeaderSize + 2 + nameLength;

    public static byte[] With(byte[] pack, Action<byte[]> change)
    {
        var copy = (byte[])pack.Clone();
        change(copy);
        return copy;
    }

    public static void AddToInt64(byte[] pack, int position, long delta) =>
        PutInt64(pack, position, BinaryPrimitives.ReadInt64LittleEndian(pack.AsSpan(position)) + delta);

    public static void PutInt64(byte[] pack, int position, long value) =>
        BinaryPrimitives.WriteInt64LittleEndian(pack.AsSpan(position), value);
}
