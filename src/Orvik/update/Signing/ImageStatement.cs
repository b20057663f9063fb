using System.Globalization;
using System.Text;

namespace Orvik;

/// <summary>
/// What the signature of a code image covers: its file name and the resource version it is published for, then
/// its bytes. An image signed for one version or one name is refused as another, so an old image cannot be
/// served in place of a newer one.
/// </summary>
public static class ImageStatement
{
    private const string Header = "tidepool code image";

    /// <summary>The signed bytes for the image at <paramref name="fileName"/> ("Hotload/GameLogic.dll.bytes").</summary>
    public static byte[] Of(string fileName, int resourceVersion, ReadOnlySpan<byte> image)
    {
        var head = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{Header}\n{fileName}\n{resourceVersion}\n"));
        var statement = new byte[head.Length + image.Length];
        head.CopyTo(statement, 0);
        image.CopyTo(statement.AsSpan(head.Length));
        return statement;
    }
}
