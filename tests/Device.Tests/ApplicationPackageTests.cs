/*
 * Checks ApplicationPackage, which reads assets and other entries out of a ZIP file, against
 * archives the tests write themselves. BuildPackage writes one and returns its path, and
 * OpenSample opens a fixed one; assets are then asked for by their path below assets/ and entries
 * by their full name. Faults of the whole archive must show in Open, those of a single entry only
 * when it is read. An archive has to be closed before it is opened for reading, since ZipArchive
 * writes its directory on disposal.
 */
using System.IO.Compression;
using System.Text;
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests;

public sealed class ApplicationPackageTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// A name ending in a slash becomes a folder entry without data, and its text is ignored. The
    /// archive is disposed before the caller gets the path, so the ZIP is complete by then.
    /// </summary>
    private string BuildPackage(params (string Name, string Text)[] entries)
    {
        var path = _temp.File($"app-{Guid.NewGuid():N}.zip");
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var entry = archive.CreateEntry(name);
            if (!name.EndsWith('/'))
            {
                // This stream must close before the next entry is created, because ZipArchive in
                // create mode allows one open entry at a time.
                using var stream = entry.Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return path;
    }

    /// <summary>
    /// The last entry really is in the archive under its climbing name, so a refusal of it proves a
    /// check of the path and not just a failed lookup.
    /// </summary>
    private ApplicationPackage OpenSample() => ApplicationPackage.Open(BuildPackage(
        ("assets/", ""),
        ("assets/client.config", "server=local"),
        ("assets/Strings/", ""),
        ("assets/Strings/en.txt", "hello"),
        ("assets/Strings/ja.txt", "こんにちは"),
        ("lib/native.so", "elf"),
        ("assets/../escape.txt", "outside")));

    [Fact]
    public void Assets_are_listed_and_read_by_their_path_below_assets()
    {
        using var package = OpenSample();

        // Ordinal order puts the capital S before the small c. Folder entries, lib/native.so and
        // the climbing entry are left out.
        Assert.Equal(["Strings/en.txt", "Strings/ja.txt", "client.config"], package.AssetNames);
        Assert.True(package.HasAsset("client.config"));
        Assert.Equal("server=local", Encoding.UTF8.GetString(package.ReadAsset("client.config")));
        Assert.True(package.TryReadAsset("Strings/ja.txt", out var bytes));
        Assert.Equal("こんにちは", Encoding.UTF8.GetString(bytes));
        Assert.True(package.TryReadEntry("assets/Strings/en.txt", out var entry));
        Assert.Equal("hello", Encoding.UTF8.GetString(entry));
        Assert.True(package.TryReadEntry("lib/native.so", out _));
    }

    /// <summary>
    /// Names must match exactly, including case and slashes. "Strings/../client.config" and
    /// "../lib/native.so" would reach existing entries if the path were resolved, so they show that
    /// it is not.
    /// </summary>
    [Theory]
    [InlineData("missing.txt")]
    [InlineData("CLIENT.CONFIG")]
    [InlineData("Strings")]
    [InlineData("Strings/")]
    [InlineData("")]
    [InlineData("/client.config")]
    [InlineData("Strings\\en.txt")]
    [InlineData("../escape.txt")]
    [InlineData("Strings/../client.config")]
    [InlineData("./client.config")]
    [InlineData("Strings//en.txt")]
    [InlineData("../lib/native.so")]
    public void A_missing_asset_or_an_unsafe_path_is_not_found(string assetPath)
    {
        using var package = OpenSample();

        Assert.False(package.HasAsset(assetPath));
        Assert.False(package.TryReadAsset(assetPath, out var bytes));
        // A failed try hands out an empty array, not null.
        Assert.Empty(bytes);
        var error = Assert.Throws<FileNotFoundException>(() => package.ReadAsset(assetPath));
        Assert.Equal(assetPath, error.FileName);
    }

    [Theory]
    [InlineData("assets/../escape.txt")]
    [InlineData("/assets/client.config")]
    [InlineData("assets\\client.config")]
    [InlineData("assets/")]
    public void An_unsafe_or_folder_entry_name_is_not_read(string entryName)
    {
        using var package = OpenSample();

        Assert.False(package.TryReadEntry(entryName, out _));
    }

    [Fact]
    public void A_missing_file_gives_a_one_line_package_error()
    {
        var path = _temp.File("absent.zip");

        var error = Assert.Throws<PackageException>(() => ApplicationPackage.Open(path));

        Assert.Equal($"Application package not found: {path}", error.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(4096)]
    public void A_file_that_is_not_a_zip_gives_a_one_line_package_error(int length)
    {
        var path = _temp.File("corrupt.zip");
        // The length is also the seed, so a row has the same bytes on every run. 0 gives an empty
        // file, 7 is too short for the 22-byte end record of a ZIP, and 4096 has room for one but
        // holds noise.
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<PackageException>(() => ApplicationPackage.Open(path));

        Assert.Equal($"Application package is not a valid ZIP file: {path}", error.Message);
    }

    [Fact]
    public void A_zip_cut_short_gives_a_package_error()
    {
        var path = BuildPackage(("assets/client.config", new string('x', 5000)));
        var bytes = File.ReadAllBytes(path);
        // A ZIP keeps its directory at the end, so the first half has lost it and Open fails
        // before any entry is asked for.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        Assert.Throws<PackageException>(() => ApplicationPackage.Open(path));
    }

    [Fact]
    public void FilePath_is_the_full_path()
    {
        var path = BuildPackage(("assets/a.txt", "a"));
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, path);

        using var package = ApplicationPackage.Open(relative);

        Assert.Equal(path, package.FilePath);
    }

    /// <summary>
    /// A null json builds a package without package.json. Missing keys fall back one by one, and
    /// unknown ones are skipped with all they hold: in the last row the version 9 nested in extra
    /// does not count, the top-level 3 does.
    /// </summary>
    [Theory]
    [InlineData(null, "Tidepool", "1.0.0", "com.tidepool.client")]
    [InlineData("{}", "Tidepool", "1.0.0", "com.tidepool.client")]
    [InlineData("""{"version":"2.3.1"}""", "Tidepool", "2.3.1", "com.tidepool.client")]
    [InlineData("""{"productName":"Sea Game","version":"0.9","identifier":"com.example.sea","extra":1}""", "Sea Game", "0.9", "com.example.sea")]
    [InlineData("""{"extra":{"version":"9",  "list":[1,{"identifier":"x"}]},"version":"3"}""", "Tidepool", "3", "com.tidepool.client")]
    public void Info_comes_from_package_json_with_defaults(string? json, string productName, string version, string identifier)
    {
        var path = json is null ? BuildPackage(("assets/a.txt", "a")) : BuildPackage(("package.json", json));

        using var package = ApplicationPackage.Open(path);

        Assert.Equal(new PackageInfo(productName, version, identifier), package.Info);
    }

    /// <summary>
    /// Unlike a missing package.json, an empty one is an error. So are a root that is not an
    /// object, a version that is not a string, an object left open and a second value after the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"version": 2}""")]
    [InlineData("")]
    [InlineData("""{"version":"1" """)]
    [InlineData("""{"version":"1"} {}""")]
    public void A_broken_package_json_gives_a_one_line_package_error(string json)
    {
        var path = BuildPackage(("package.json", json));

        var error = Assert.Throws<PackageException>(() => ApplicationPackage.Open(path));

        Assert.StartsWith($"Application package has an unreadable package.json: {path}", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Many_threads_reading_at_once_each_get_the_right_bytes()
    {
        // The texts carry their file's number, so bytes mixed up between threads would show. The
        // 400 reads below come to 25 for each of the 16 files.
        var entries = Enumerable.Range(0, 16)
            .Select(i => ($"assets/file{i}.txt", string.Concat(Enumerable.Repeat($"content of file {i};", 2000))))
            .ToArray();
        using var package = ApplicationPackage.Open(BuildPackage(entries));

        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, n =>
        {
            var (name, text) = entries[n % entries.Length];
            Assert.Equal(text, Encoding.UTF8.GetString(package.ReadAsset(name["assets/".Length..])));
        });
    }

    [Fact]
    public void Stored_and_deflated_entries_read_alike()
    {
        var path = _temp.File("mixed.zip");
        var text = string.Concat(Enumerable.Repeat("glyphs and pixels ", 500));
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            // NoCompression makes a stored entry, whose bytes sit in the ZIP as they are, and
            // Optimal a deflated one.
            foreach (var (name, level) in new[] { ("assets/stored.ttf", CompressionLevel.NoCompression), ("assets/deflated.txt", CompressionLevel.Optimal) })
            {
                using var stream = archive.CreateEntry(name, level).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        using var package = ApplicationPackage.Open(path);

        Assert.Equal(text, Encoding.UTF8.GetString(package.ReadAsset("stored.ttf")));
        Assert.Equal(text, Encoding.UTF8.GetString(package.ReadAsset("deflated.txt")));
    }

    [Fact]
    public void Parts_of_a_stored_asset_read_without_the_rest_and_a_compressed_one_has_no_parts()
    {
        var path = _temp.File("parts.zip");
        // 400 numbers of four digits make 1600 bytes, and number n starts at offset 4n: offset 492
        // reads 0123, and the last byte is the 9 of 0399.
        var text = string.Concat(Enumerable.Range(0, 400).Select(i => $"{i:D4}"));
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (name, level) in new[] { ("assets/stored.ttf", CompressionLevel.NoCompression), ("assets/deflated.txt", CompressionLevel.Optimal) })
            {
                using var stream = archive.CreateEntry(name, level).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        using var package = ApplicationPackage.Open(path);

        Assert.Equal(text.Length, package.StoredAssetSize("stored.ttf"));
        Assert.Equal("0123", Encoding.UTF8.GetString(package.ReadAssetRange("stored.ttf", 492, 4)));
        Assert.Equal("0000", Encoding.UTF8.GetString(package.ReadAssetRange("stored.ttf", 0, 4)));
        Assert.Equal("9", Encoding.UTF8.GetString(package.ReadAssetRange("stored.ttf", text.Length - 1, 1)));
        // Null means that nothing can be read in parts, whether the asset is compressed, missing
        // or named by a refused path.
        Assert.Null(package.StoredAssetSize("deflated.txt"));
        Assert.Null(package.StoredAssetSize("missing.ttf"));
        Assert.Null(package.StoredAssetSize("../parts.zip"));
        Assert.Contains("in parts", Assert.Throws<PackageException>(() => package.ReadAssetRange("deflated.txt", 0, 4)).Message);
        // Four bytes from 1598 would end at 1602, past the 1600 there are.
        Assert.Contains("lie outside", Assert.Throws<PackageException>(() => package.ReadAssetRange("stored.ttf", text.Length - 2, 4)).Message);
        Assert.Throws<FileNotFoundException>(() => package.ReadAssetRange("missing.ttf", 0, 1));
    }

    // Byte offsets into a one-entry archive of "assets/a.txt" (local header, then 12 name bytes, then the data).
    [Theory]
    [InlineData("encrypted", 6, 0x01, "encrypted")]
    [InlineData("unknown method", 8, 0x0E, "compression method")]
    [InlineData("local header gone", 0, 0x00, "local header")]
    [InlineData("data garbled", 42, 0xFF, "")]
    public void A_damaged_entry_gives_a_one_line_package_error_when_read(string damage, int offset, byte value, string reason)
    {
        var path = BuildPackage(("assets/a.txt", string.Concat(Enumerable.Repeat("some text to deflate ", 50))));
        var bytes = File.ReadAllBytes(path);
        // A local header has its signature at byte 0, its flags at 6 and its method at 8. The data
        // starts at 42, after 30 header bytes and the 12 of the name.
        bytes[offset] = value;
        // Searching from the end finds the central header of the only entry even if the same four
        // bytes turned up in the data.
        var directory = bytes.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        // A central header has one more version field in front, so flags and method lie two bytes
        // further on, at 8 and 10.
        if (damage is "encrypted" or "unknown method")
        {
            // The central directory is what the reader trusts for flags and method.
            bytes[directory + offset + 2] = value;
        }
        File.WriteAllBytes(path, bytes);
        using var package = ApplicationPackage.Open(path);

        var error = Assert.Throws<PackageException>(() => package.ReadAsset("a.txt"));

        Assert.StartsWith($"Application package entry is damaged: assets/a.txt in {path}", error.Message);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }
}
