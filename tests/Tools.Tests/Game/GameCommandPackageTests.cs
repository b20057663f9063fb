/*
 * Checks one publish of the real game content from two sides: the content tree a server hands out
 * and the application package a device installs. xUnit creates the Published fixture once for the
 * class; its constructor runs the publish with two base URLs, and the tests then only read what it
 * wrote, so their order does not matter. The constructor does not check the exit code. The first
 * test does that and shows the command's error text, so after a failed publish that is the test to
 * read first.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using GameInit_AOT;
using Orvik;
using Tidepool.Publish.Cli;
using Tidepool.Tools.Tests.Bundles;

namespace Tidepool.Tools.Tests.Game;

/// <summary>One publish of the repository's real game/content, read as the client and a content server would.</summary>
[Collection(RepositoryBuilds.Name)]
public sealed class GameCommandPackageTests : IClassFixture<GameCommandPackageTests.Published>
{
    private readonly Published _published;

    public GameCommandPackageTests(Published published) => _published = published;

    [Fact]
    public void The_tree_holds_every_resource_file_under_its_tagged_name()
    {
        var run = _published.Run;
        // Assert.True is used instead of Assert.Equal so that the command's error text becomes the
        // failure message.
        Assert.True(_published.Result.Code == PublishCommand.Ok, _published.Result.Error);
        // The line appears because the fixture sets BuildGame, which leaves out --assembly and
        // makes the command build the project itself.
        Assert.Contains($"building {Path.Combine(GameContent.Root, "game", "GameLogic", "GameLogic.csproj")}\n", _published.Result.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(run.Tree, "version.txt")));
        Assert.True(File.Exists(Path.Combine(run.Tree, "serverlist.txt")));
        using (var version = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Tree, "version.txt"))))
        {
            Assert.Equal("1.0.0.1", version.RootElement.GetProperty("1.0.0").GetProperty("version_android").GetString());
        }
        var names = run.ManifestFiles(1).Select(line => line.Split(';')[0]).ToList();
        Assert.Contains("Android/Android", names);
        Assert.Contains("Android/scene_main.velscene", names);
        Assert.Contains("Hotload/GameLogic.dll.bytes", names);
        Assert.Contains("Hotload/GameLogic.dll.bytes.sig", names);
        Assert.Contains("Hotload/Hotload.config", names);
        Assert.Contains("Strings/enUS/GLOBAL.txt", names);
        foreach (var line in run.ManifestFiles(1))
        {
            var (name, md5) = (line.Split(';')[0], line.Split(';')[2]);
            // A stored file's name is made from its manifest name and the first seven hex digits
            // of its MD5. Reading it back under that name and hashing it checks both the tag and
            // the content. The digest must be lower-case hex for the comparison to hold.
            var stored = Path.Combine(run.VersionFolder, Tidepool.Publish.Tree.ContentTreeLayout.TaggedFileName(name, md5[..7]));
            Assert.Equal(md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(stored))));
        }
    }

    [Fact]
    public void The_package_carries_the_package_folder_the_resources_and_a_client_config_for_the_given_servers_with_its_packs_beside_it()
    {
        var entries = _published.Run.PackageEntries();

        Assert.Contains("assets/Startup.scene.json", entries.Keys);
        Assert.Contains("assets/Fonts/Loma.ttf", entries.Keys);
        using (var info = JsonDocument.Parse(entries["package.json"]))
        {
            Assert.Equal("1.0.0", info.RootElement.GetProperty("version").GetString());
            Assert.Equal("Tidepool", info.RootElement.GetProperty("productName").GetString());
        }
        // The first copy of the resources is the published one, file for file.
        foreach (var line in _published.Run.ManifestFiles(1))
        {
            var fields = line.Split(';');
            // Manifest names are relative to assets/, so Hotload/Hotload.config is looked up as
            // assets/Hotload/Hotload.config.
            Assert.Equal(fields[2], Convert.ToHexStringLower(MD5.HashData(entries["assets/" + fields[0]])));
        }
        // The asset packs lie beside the package, where the device looks for them.
        var packs = Directory.GetFiles(Path.Combine(_published.Run.Output, "work", "packs")).Select(Path.GetFileName);
        Assert.Contains("pack_scene.pack", packs);
        // Directory.GetFiles promises no order, so both sides are sorted. Equality then means that
        // no pack is missing beside the package and none is there in excess.
        Assert.Equal(packs.Order(), Directory.GetFiles(_published.Run.Output, "*.pack").Select(Path.GetFileName).Order());
        var config = Encoding.UTF8.GetString(entries["assets/client.config"]);
        Assert.Contains("[Localization]", config, StringComparison.Ordinal);
        foreach (var key in new[] { "AppSecret", "UpdateSecret" })
        {
            Assert.Equal("http://127.0.0.1:47999;http://10.0.0.2:8080", CryptoUtils.RC4Decrypt(ClientConst.DEFAULT_CRYPTO, Entry(config, key)));
        }
        // Reports go to the collector on loopback unless the publish names another.
        Assert.Equal("http://127.0.0.1:47900", Entry(config, "ErrorReportUrl"));
    }

    [Fact]
    public void Fonts_and_pictures_are_stored_whole_and_texts_deflated()
    {
        using var archive = ZipFile.OpenRead(Path.Combine(_published.Run.Output, "Tidepool.apk"));
        // Maps an entry's name to true when its compressed and plain lengths are equal, which is
        // how a stored entry looks.
        var methods = archive.Entries.ToDictionary(entry => entry.FullName, entry => entry.CompressedLength == entry.Length);

        Assert.True(methods["assets/Fonts/Loma.ttf"]);
        Assert.True(methods["assets/Pictures/loading_bg.png"]);
        Assert.False(methods["assets/Startup.scene.json"]);
    }

    [Fact]
    public void The_packaged_code_images_verify_with_the_packaged_public_key()
    {
        var entries = _published.Run.PackageEntries();
        using var key = ECDsa.Create();
        // The key comes from the package's own config, not from the key folder, so the check uses
        // only what an installed client has.
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(Entry(Encoding.UTF8.GetString(entries["assets/client.config"]), "PublicKey")), out _);

        using var config = JsonDocument.Parse(entries["assets/Hotload/Hotload.config"]);
        var images = config.RootElement.GetProperty("hotUpdateAssemblies").EnumerateArray()
            .Concat(config.RootElement.GetProperty("AOTMetaAssemblyNames").EnumerateArray())
            .Select(name => $"assets/Hotload/{name.GetString()}.dll.bytes")
            .ToList();
        // Pins the order as well as the names: the hot-update assemblies come first, then the AOT
        // metadata ones.
        Assert.Equal(["assets/Hotload/GameLogic.dll.bytes", "assets/Hotload/Orvik.dll.bytes"], images);
        foreach (var image in images)
        {
            // The statement is made from the name without assets/, resource version 1 and the
            // image's bytes, so a signature made for another version does not fit.
            var statement = ImageStatement.Of(image["assets/".Length..], 1, entries[image]);
            Assert.True(key.VerifyData(statement, entries[image + ".sig"], HashAlgorithmName.SHA256), image);
        }
        // The fixture built GameLogic through the command, so this also needs that build to give
        // the same bytes as the file at BuiltGameAssembly.
        Assert.Equal(File.ReadAllBytes(GamePublishRun.BuiltGameAssembly), entries["assets/Hotload/GameLogic.dll.bytes"]);
    }

    /// <summary>
    /// Returns what follows "key = " on the key's line; the 3 is the length of " = ". For
    /// ErrorReportUrl, 14 characters long, the value starts at index 17. Single throws when the key
    /// is missing or occurs twice, and Trim drops a carriage return at the line's end.
    /// </summary>
    private static string Entry(string config, string key) =>
        config.Split('\n').Select(line => line.Trim()).Single(line => line.StartsWith(key + " = ", StringComparison.Ordinal))[(key.Length + 3)..];

    /// <summary>The publish the tests read.</summary>
    public sealed class Published : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Published()
        {
            // Without --assembly the command builds the GameLogic project beside the content folder itself.
            Run = new GamePublishRun(Path.Combine(GameContent.Root, "game", "content"), _folder.Combine("build"), _folder.Combine("keys")) { BuildGame = true };
            Result = Run.Publish("--base-url", "http://127.0.0.1:47999", "--base-url", "http://10.0.0.2:8080/");
        }

        internal GamePublishRun Run { get; }

        internal (int Code, string Output, string Error) Result { get; }

        public void Dispose() => _folder.Dispose();
    }
}
