#pragma warning disable IDE1006 // The item's fields keep the manifest's established lower-case names.

using System.Globalization;

namespace Orvik;

/// <summary>One resource file of an update manifest: its path relative to the resource root, size and MD5.</summary>
public record struct UpdateItem
{
    /// <summary>Path relative to the resource root, as the manifest writes it.</summary>
    public string fileName;

    /// <summary>Size in bytes.</summary>
    public int size;

    /// <summary>MD5 of the file's bytes as 32 lower-case hex digits.</summary>
    public string md5;

    public UpdateItem(string name, int byteSize, string digest)
    {
        fileName = name;
        size = byteSize;
        md5 = digest;
    }

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0};{1};{2}", fileName, size, md5);
}
