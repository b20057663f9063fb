using System.Text;
using Orvik;

namespace Tidepool.Orvik.Tests.Core.Files;

/// <summary>A file adapter whose writes stop half-way with an error, as on a disk that fills up.</summary>
internal sealed class HalfWritingAdapter : FileIOAdapter_Common
{
    public override void File_WriteAllText(string path, string text) => File_WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public override void File_WriteAllLines(string path, string[] contentLines) => File_WriteAllText(path, string.Join('\n', contentLines));

    public override void File_WriteAllBytes(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        throw new IOException("the disk filled up");
    }
}
