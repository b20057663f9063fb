#pragma warning disable IDE1006 // version and isRequired keep the manifest's established lower-case names.

using System.Globalization;
using System.Text;

namespace Orvik;

/// <summary>
/// The list of updatable resource files with their sizes and MD5 digests, the resource version, the
/// "required" flag and the table that redirects asset requests to other bundles. Read from and written to
/// the "update.txt" text form.
/// </summary>
public class UpdateManifest
{
    private const string FLAG = "flag";
    private const string VERSION = "version";
    private const string REQUIRED = "required";
    private const string REMAP = "remap";
    private const string BAD_MANIFEST = "Bad update manifest";
    private const int WRITE_BUFFER_CHARS = 64 * 1024;

    private int m_version;
    private bool m_isRequired = true;
    private readonly OrderedDictionary<string, UpdateItem> m_itemDict = new(StringComparer.Ordinal);
    private OrderedDictionary<string, string>? m_remapBundleNameDic;

    public int version => m_version;

    public bool isRequired => m_isRequired;

    /// <summary>The files in the order they were first listed.</summary>
    public IEnumerable<UpdateItem> Items => m_itemDict.Values;

    /// <summary>Reads the manifest file at <paramref name="path"/>; a file that cannot be read is logged and leaves the manifest unchanged.</summary>
    public void Load(string path) => Load(path, null);

    /// <summary>As <see cref="Load(string)"/>, calling <paramref name="listed"/> for each file as it is first listed.</summary>
    internal void Load(string path, Action<UpdateItem>? listed)
    {
        string text;
        try
        {
            // Read whole, decoded at once and split in place: a manifest of many thousand lines costs no string per line.
            text = Decode(FileUtils.IOAdapter.File_ReadAllBytes(path));
        }
        catch (Exception error)
        {
            Log.UpdateManager.Error("Load update manifest {0} failed: {1}", path, error.Message);
            return;
        }
        Parse(text, listed);
    }

    // UTF-8 text as a text reader reads it; one that starts as a byte order mark might is left to a reader to make out.
    private static string Decode(byte[] bytes)
    {
        if (bytes is [0xEF or 0xFE or 0xFF or 0x00, ..])
        {
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Reads a manifest text, such as one just downloaded.</summary>
    public void Parse(string? text) => Parse(text, null);

    private void Parse(string? text, Action<UpdateItem>? listed)
    {
        if (text is null)
        {
            return;
        }
        var rest = text.AsSpan();
        // Room for a file per line at once, rather than growing the table again and again for a large manifest.
        m_itemDict.EnsureCapacity(m_itemDict.Count + rest.Count('\n') + 1);
        while (!rest.IsEmpty)
        {
            // Lines end at "\n", "\r\n" or "\r", as a text reader splits them.
            var end = rest.IndexOfAny('\r', '\n');
            var line = end < 0 ? rest : rest[..end];
            var next = end < 0 ? rest.Length : end + (rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n' ? 2 : 1);
            rest = rest[next..];
            if (!ParseLine(line, listed))
            {
                return;
            }
        }
    }

    /// <summary>Reads manifest lines until the text ends or a line is malformed; what was read before a bad line stays.</summary>
    public void Parse(TextReader? reader)
    {
        if (reader is null)
        {
            return;
        }
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            if (!ParseLine(line, null))
            {
                return;
            }
        }
    }

    // Reads one line; false when it is malformed, which ends the reading.
    private bool ParseLine(ReadOnlySpan<char> line, Action<UpdateItem>? listed)
    {
        if (TrySplit(line, out var first, out var second, out var third))
        {
            ParseLine(first, second, third, listed);
            return true;
        }
        if (line.Trim().IsEmpty)
        {
            return true;
        }
        Log.UpdateManager.Error(BAD_MANIFEST);
        return false;
    }

    /// <summary>
    /// The redirect table of the manifest file at <paramref name="path"/>, or none when it has no redirect line. Reads
    /// only the lines before the first file line, where <see cref="Save"/> writes the table, so a large manifest is not
    /// read whole for a table it seldom has.
    /// </summary>
    public static OrderedDictionary<string, string>? ReadRemapTable(string path)
    {
        var header = new UpdateManifest();
        try
        {
            using var reader = FileUtils.IOAdapter.File_OpenText(path);
            for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
            {
                if (!TrySplit(line, out var first, out var second, out var third))
                {
                    continue;
                }
                if (!first.Equals(FLAG, StringComparison.OrdinalIgnoreCase) && !first.Equals(REMAP, StringComparison.OrdinalIgnoreCase))
                {
                    break;
                }
                header.ParseLine(first, second, third, null);
            }
        }
        catch (Exception error)
        {
            Log.UpdateManager.Error("Load update manifest {0} failed: {1}", path, error.Message);
        }
        return header.m_remapBundleNameDic;
    }

    // A line of exactly three ';'-separated fields, each trimmed; false for any other line (an empty one included).
    private static bool TrySplit(ReadOnlySpan<char> line, out ReadOnlySpan<char> first, out ReadOnlySpan<char> second, out ReadOnlySpan<char> third)
    {
        var rest = line;
        var one = rest.IndexOf(';');
        var two = one < 0 ? -1 : rest[(one + 1)..].IndexOf(';');
        if (two < 0 || rest[(one + two + 2)..].Contains(';'))
        {
            first = second = third = default;
            return false;
        }
        first = rest[..one].Trim();
        second = rest.Slice(one + 1, two).Trim();
        third = rest[(one + two + 2)..].Trim();
        return true;
    }

    /// <summary>Writes the manifest to <paramref name="path"/>, first setting its version when <paramref name="version"/> is 0 or more.</summary>
    /// <returns>Whether the file was written. The old file is replaced in one step, so a crash leaves either it or the new one.</returns>
    public bool Save(string path, int version)
    {
        if (version >= 0)
        {
            m_version = version;
        }
        try
        {
            // The manifest is replaced whole even if the process dies mid-write. It is not forced to disk:
            // that would also flush every resource file just written, the resource files themselves are not
            // forced either, and the other state files of the client are written the same way.
            FileUtils.IOAdapter.File_WriteAtomically(path, temporary =>
            {
                using var stream = FileUtils.IOAdapter.File_OpenWrite(temporary);
                stream.SetLength(0);
                using var writer = new StreamWriter(stream, new UTF8Encoding(false), WRITE_BUFFER_CHARS);
                Write(writer);
            });
            return true;
        }
        catch (Exception error)
        {
            Log.UpdateManager.Error("Save update manifest {0} failed: {1}", path, error.Message);
            return false;
        }
    }

    public override string ToString()
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        Write(text);
        return text.ToString();
    }

    // The text form: the flags, the redirect table, then one line per file.
    private void Write(TextWriter text)
    {
        text.Write("flag;version;");
        text.WriteLine(m_version.ToString(CultureInfo.InvariantCulture));
        text.WriteLine(m_isRequired ? "flag;required;True" : "flag;required;False");
        if (m_remapBundleNameDic is not null)
        {
            foreach (var (key, value) in m_remapBundleNameDic)
            {
                text.Write("remap;");
                text.Write(key);
                text.Write(';');
                text.WriteLine(value);
            }
        }
        Span<char> number = stackalloc char[11];
        foreach (var item in m_itemDict.Values)
        {
            text.Write(item.fileName);
            text.Write(';');
            item.size.TryFormat(number, out var written, default, CultureInfo.InvariantCulture);
            text.Write(number[..written]);
            text.Write(';');
            text.WriteLine(item.md5);
        }
    }

    /// <summary>Whether this manifest lists the item's file with the same MD5.</summary>
    public bool Contains(UpdateItem item) => IndexOfSame(item) >= 0;

    /// <summary>Where in <see cref="Items"/> this manifest lists the item's file with the same MD5; -1 when it does not.</summary>
    internal int IndexOfSame(UpdateItem item) =>
        item.fileName is not null && m_itemDict.TryGetValue(item.fileName, out var own, out var index)
        && string.Equals(own.md5, item.md5, StringComparison.Ordinal) ? index : -1;

    /// <summary>The items of this manifest that <paramref name="manifest"/> lacks or lists with another MD5, in this manifest's order.</summary>
    public List<UpdateItem> CompareDifference(UpdateManifest manifest)
    {
        var difference = new List<UpdateItem>();
        foreach (var item in m_itemDict.Values)
        {
            if (!manifest.Contains(item))
            {
                difference.Add(item);
            }
        }
        return difference;
    }

    /// <summary>Adds or replaces the listed items.</summary>
    public void UpdateData(IEnumerable<UpdateItem> bundles)
    {
        foreach (var item in bundles)
        {
            m_itemDict[item.fileName] = item;
        }
    }

    /// <summary>Takes the file out of the list; false when it was not listed.</summary>
    public bool Remove(string fileName) => m_itemDict.Remove(fileName);

    /// <summary>Adds the shipped resource file at <paramref name="path"/>, named relative to the streaming-assets folder.</summary>
    public void AddFile(string path)
    {
        var adapter = FileUtils.IOAdapter;
        var root = FileUtils.StreamingAssetsPath;
        var fileName = path;
        if (root.Length > 0 && path.StartsWith(root, StringComparison.Ordinal) && path.Length > root.Length
            && Array.IndexOf(FileUtils.FOLDER_SEPARATOR_CHARS, path[root.Length]) >= 0)
        {
            fileName = path[(root.Length + 1)..];
        }
        string md5;
        using (var stream = adapter.File_OpenRead(path))
        {
            md5 = CryptoUtils.MD5Encrypt(stream);
        }
        var size = checked((int)adapter.File_Size(path, false));
        m_itemDict[fileName] = new UpdateItem(fileName, size, md5);
    }

    /// <summary>The redirect table (bundle name, "+", asset name → bundle to use), or none when the manifest has no redirect line.</summary>
    public OrderedDictionary<string, string>? GetRemapBundleDic() => m_remapBundleNameDic;

    /// <summary>The version of the manifest file, reading only as far as its version line; 0 when there is none or the file is malformed before it.</summary>
    public static int GetVersion(string path)
    {
        try
        {
            using var reader = FileUtils.IOAdapter.File_OpenText(path);
            for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
            {
                if (!TrySplit(line, out var first, out var second, out var third))
                {
                    if (line.AsSpan().Trim().IsEmpty)
                    {
                        continue;
                    }
                    Log.UpdateManager.Error(BAD_MANIFEST);
                    return 0;
                }
                if (IsFlag(first, second, VERSION))
                {
                    return ParseInt(third);
                }
            }
        }
        catch (Exception error)
        {
            Log.UpdateManager.Error("Load update manifest {0} failed: {1}", path, error.Message);
        }
        return 0;
    }

    private void ParseLine(ReadOnlySpan<char> first, ReadOnlySpan<char> second, ReadOnlySpan<char> third, Action<UpdateItem>? listed)
    {
        if (first.Equals(FLAG, StringComparison.OrdinalIgnoreCase))
        {
            if (second.Equals(VERSION, StringComparison.OrdinalIgnoreCase))
            {
                m_version = ParseInt(third);
            }
            else if (second.Equals(REQUIRED, StringComparison.OrdinalIgnoreCase))
            {
                m_isRequired = third.Equals("true", StringComparison.OrdinalIgnoreCase);
            }
            else
            {
                Log.UpdateManager.Error("{0} is unsupported", second.ToString());
            }
            return;
        }
        if (first.Equals(REMAP, StringComparison.OrdinalIgnoreCase))
        {
            m_remapBundleNameDic ??= new OrderedDictionary<string, string>(StringComparer.Ordinal);
            if (second.Length > 0 && third.Length > 0)
            {
                m_remapBundleNameDic[second.ToString()] = third.ToString();
            }
            return;
        }
        if (first.Length > 0)
        {
            var fileName = first.ToString();
            var item = new UpdateItem(fileName, ParseInt(second), third.ToString());
            var count = m_itemDict.Count;
            m_itemDict[fileName] = item;
            if (m_itemDict.Count > count)
            {
                listed?.Invoke(item);
            }
        }
    }

    // A plain invariant integer without a copy; anything else as the framework reads numbers everywhere.
    private static int ParseInt(ReadOnlySpan<char> text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : GeneralUtils.ForceInt(text.ToString());

    private static bool IsFlag(ReadOnlySpan<char> first, ReadOnlySpan<char> second, string flag) =>
        first.Equals(FLAG, StringComparison.OrdinalIgnoreCase) && second.Equals(flag, StringComparison.OrdinalIgnoreCase);
}
