using System.Text;

namespace Tidepool.Engine.Assets;

/// <summary>A text or raw-bytes asset: the bytes as stored and the same bytes read as UTF-8 (a byte-order mark dropped).</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => _text ??= DecodeUtf8(Bytes);

    public override string ToString() => Name;

    internal static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        return Encoding.UTF8.GetString(span.StartsWith(Encoding.UTF8.Preamble) ? span[Encoding.UTF8.Preamble.Length..] : span);
    }
}
