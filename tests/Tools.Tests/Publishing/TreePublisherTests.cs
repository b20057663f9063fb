/*
 * Pins down the folder tree that TreePublisher writes for clients: resource files stored under
 * names that contain their hash, one manifest per resource version, and a version.txt and
 * serverlist.txt at the root, with signatures beside them. Most tests go through the Publish
 * helper, which starts from common options and lets the test change a copy. They then compare the
 * tree, or the parsed version file, with literal expectations. Several publish repeatedly into the
 * same tree, because the rules concern what a later publish keeps, replaces or refuses.
 */
using System.Text.Json.Nodes;
using Orvik;
using Tidepool.Publish;
using Tidepool.Publish.Code;
using Tidepool.Publish.Tree;

namespace Tidepool.Tools.Tests.Publishing;

public sealed class TreePublisherTests : IDisposable
{
    private readonly TempFolder _resources = new();
    private readonly TempFolder _tree = new();
    /// <summary>
    /// Kept apart from the tree and the resources, so key files neither appear in the tree listing
    /// nor get published.
    /// </summary>
    private readonly TempFolder _keyFolder = new();

    public TreePublisherTests()
    {
        // The four names cover a plain file, a file in a subfolder, a name with no extension and a
        // name with two dots.
        _resources.Write("a.txt", "hello\n");
        _resources.Write("ui/atlas.bundle", "bundle\n");
        _resources.Write("README", "noext\n");
        _resources.Write("Strings/enUS/ui.strings.txt", "strings\n");
    }

    public void Dispose()
    {
        _resources.Dispose();
        _tree.Dispose();
        _keyFolder.Dispose();
    }

    [Fact]
    public void A_small_folder_becomes_the_exact_tree_the_client_requests()
    {
        var result = Publish(1);

        // A stored name is the original with '_' and the first seven hash digits put before the
        // last extension: ui.strings.txt becomes ui.strings_8cab5c3.txt. README has no extension,
        // so the digits go at the end. The listing is in ordinal order, with capitals before small
        // letters.
        Assert.Equal(
            [
                "Android/1.0.0/README_9040776",
                "Android/1.0.0/Strings/enUS/ui.strings_8cab5c3.txt",
                "Android/1.0.0/a_b1946ac.txt",
                "Android/1.0.0/ui/atlas_71abe97.bundle",
                "Android/1.0.0/update_1.txt",
                "Android/1.0.0/update_1.txt.sig",
                "serverlist.txt",
                "serverlist.txt.sig",
                "version.txt",
                "version.txt.sig",
            ],
            _tree.Files());
        // Two flag lines come first, then one line per resource with its original name, its size
        // in bytes and its full MD5. "hello\n" gives 6 and a hash starting with b1946ac, the
        // digits used in the stored name.
        Assert.Equal(
            [
                "flag;version;1",
                "flag;required;True",
                "README;6;9040776e8680130e8338e6058bdc6642",
                "Strings/enUS/ui.strings.txt;8;8cab5c3f5106aa48299dec51e77921ad",
                "a.txt;6;b1946ac92492d2347c6235b4d2611184",
                "ui/atlas.bundle;7;71abe97e2554d37f1d12c5bf4945297f",
            ],
            File.ReadAllLines(_tree.Combine("Android/1.0.0/update_1.txt")));
        // Parsing with the client's own manifest class shows that the client reads back the same
        // items the publisher reported.
        var readBack = new UpdateManifest();
        readBack.Parse(File.ReadAllText(result.ManifestPath));
        Assert.Equal((1, true), (readBack.version, readBack.isRequired));
        Assert.Equal(result.Items, readBack.Items);
        Assert.Equal("bundle\n", File.ReadAllText(_tree.Combine("Android/1.0.0/ui/atlas_71abe97.bundle")));
        // No server list was given and the tree had none, so the sample text is published.
        Assert.Equal(SampleServerList.Text, File.ReadAllText(_tree.Combine("serverlist.txt")));
        // Only stored resource files count as added; the manifest, version file, server list and
        // signatures do not.
        Assert.Equal(4, result.AddedFiles.Count);
        Assert.Equal(_tree.Combine("Android/1.0.0/update_1.txt"), result.ManifestPath);
    }

    [Fact]
    public void The_version_file_announces_the_resource_version_in_the_client_versions_section_and_at_the_top()
    {
        Publish(3);

        var expected = new JsonObject
        {
            ["version_android"] = "1.0.0.3",
            ["appurl"] = "",
            ["required"] = false,
            ["jumpBrowser"] = false,
            ["rollback"] = false,
        };
        var file = ReadVersionFile();
        Assert.True(JsonNode.DeepEquals(expected, file["1.0.0"]), file.ToJsonString());
        // The top level repeats the section's keys and also holds the section itself. A clone is
        // needed because a JsonNode can have only one parent and cannot contain itself.
        expected["1.0.0"] = expected.DeepClone();
        Assert.True(JsonNode.DeepEquals(expected, file), file.ToJsonString());
    }

    [Fact]
    public void A_second_version_keeps_the_names_of_unchanged_files_and_adds_the_changed_ones()
    {
        Publish(1);
        // Kept to show later that publishing version 2 does not rewrite the manifest of version 1.
        var firstManifest = File.ReadAllText(_tree.Combine("Android/1.0.0/update_1.txt"));
        _resources.Write("a.txt", "hello again\n");
        _resources.Write("new/file.bin", "new\n");

        var result = Publish(2);

        // The changed a.txt gets a new stored name from its new hash, while the three unchanged
        // files keep theirs and are not listed.
        Assert.Equal(["a_90f4dd7.txt", "new/file_9cd599a.bin"], result.AddedFiles);
        Assert.Equal(
            [
                "Android/1.0.0/README_9040776",
                "Android/1.0.0/Strings/enUS/ui.strings_8cab5c3.txt",
                "Android/1.0.0/a_90f4dd7.txt",
                "Android/1.0.0/a_b1946ac.txt",
                "Android/1.0.0/new/file_9cd599a.bin",
                "Android/1.0.0/ui/atlas_71abe97.bundle",
                "Android/1.0.0/update_1.txt",
                "Android/1.0.0/update_1.txt.sig",
                "Android/1.0.0/update_2.txt",
                "Android/1.0.0/update_2.txt.sig",
                "serverlist.txt",
                "serverlist.txt.sig",
                "version.txt",
                "version.txt.sig",
            ],
            _tree.Files());
        Assert.Equal(firstManifest, File.ReadAllText(_tree.Combine("Android/1.0.0/update_1.txt")));
        // The old copy must stay, because update_1.txt still refers to it and a client on version
        // 1 may request it.
        Assert.Equal("hello\n", File.ReadAllText(_tree.Combine("Android/1.0.0/a_b1946ac.txt")));
        var manifest = File.ReadAllLines(_tree.Combine("Android/1.0.0/update_2.txt"));
        Assert.Equal("flag;version;2", manifest[0]);
        Assert.Contains("a.txt;12;90f4dd73d11e55a3d19b4bd8e4ad1bdb", manifest);
        Assert.Contains("ui/atlas.bundle;7;71abe97e2554d37f1d12c5bf4945297f", manifest);
        Assert.Equal("1.0.0.2", (string?)ReadVersionFile()["1.0.0"]!["version_android"]);
    }

    [Fact]
    public void Publishing_the_same_version_again_with_the_same_files_changes_nothing()
    {
        Publish(1);
        // Takes the text of the whole tree, signatures included. The listing is made again for the
        // comparison, so an extra or missing file would also show.
        var before = _tree.Files().Select(path => File.ReadAllText(_tree.Combine(path))).ToList();

        var result = Publish(1);

        Assert.Empty(result.AddedFiles);
        Assert.Equal(before, _tree.Files().Select(path => File.ReadAllText(_tree.Combine(path))));
    }

    /// <summary>
    /// Windows and Mac share the plain "version" key, while the other three platforms have a key of
    /// their own.
    /// </summary>
    [Theory]
    [InlineData("Android", "version_android")]
    [InlineData("iOS", "version_ios")]
    [InlineData("WebGL", "version_webgl")]
    [InlineData("Windows", "version")]
    [InlineData("Mac", "version")]
    public void Each_platform_has_its_folder_and_its_version_key(string platform, string key)
    {
        Publish(4, options => options with { Platform = platform });

        Assert.Contains($"{platform}/1.0.0/update_4.txt", _tree.Files());
        Assert.Equal("1.0.0.4", (string?)ReadVersionFile()["1.0.0"]![key]);
    }

    [Fact]
    public void Sections_of_other_client_versions_and_keys_added_by_hand_are_kept_and_the_top_follows_the_highest_version()
    {
        // Sets up a section for client 1.0.0, then adds one key inside that section and one at the
        // top level by hand.
        Publish(2);
        var file = ReadVersionFile();
        file["1.0.0"]!["whiteList"] = new JsonArray("device-1");
        file["patch"] = "http://cdn.example/";
        File.WriteAllText(_tree.Combine("version.txt"), file.ToJsonString());

        // Resource version 1 is accepted although the tree already holds 2, because the latest
        // version is tracked per client version and 1.1.0 has none yet.
        Publish(1, options => options with
        {
            ClientVersion = "1.1.0",
            AppUrl = "https://store.example/tidepool",
            ForceUpdate = true,
            JumpBrowser = true,
        });
        // ClientVersion stays at 1.0.0 here, so this updates the old section, but the announced
        // number starts with the application version: 1.1.0 and 3 give 1.1.0.3.
        Publish(3, options => options with { AppVersion = "1.1.0", AppUrl = "https://store.example/tidepool" });

        file = ReadVersionFile();
        Assert.Equal("1.1.0.3", (string?)file["1.0.0"]!["version_android"]);
        Assert.Equal("https://store.example/tidepool", (string?)file["1.0.0"]!["appurl"]);
        Assert.Equal("device-1", (string?)file["1.0.0"]!["whiteList"]![0]);
        Assert.Equal("1.1.0.1", (string?)file["1.1.0"]!["version_android"]);
        Assert.Equal(true, (bool?)file["1.1.0"]!["required"]);
        Assert.Equal("1.1.0.1", (string?)file["version_android"]);
        Assert.Equal(true, (bool?)file["jumpBrowser"]);
        Assert.Equal("http://cdn.example/", (string?)file["patch"]);
        Assert.Contains("Android/1.1.0/update_1.txt", _tree.Files());
    }

    [Fact]
    public void A_given_server_list_is_published_and_a_later_publish_without_one_keeps_it()
    {
        // Placed beside the resource folder so that it is not published as a resource. It is
        // therefore outside what the folder's disposal removes and is deleted in the finally
        // block.
        var list = _resources.Combine("../servers.json");
        File.WriteAllText(list, "[{\"name\":\"Test\"}]");
        try
        {
            Publish(1, options => options with { ServerListFile = list });
            Publish(2);
        }
        finally
        {
            File.Delete(list);
        }

        Assert.Equal("[{\"name\":\"Test\"}]", File.ReadAllText(_tree.Combine("serverlist.txt")));
    }

    [Fact]
    public void The_manifest_can_let_players_go_on_before_the_download_ends()
    {
        Publish(1, options => options with { UpdateRequired = false });

        // UpdateRequired sets this flag in the manifest. It is separate from ForceUpdate, which
        // sets "required" in the version file.
        Assert.Equal("flag;required;False", File.ReadAllLines(_tree.Combine("Android/1.0.0/update_1.txt"))[1]);
    }

    [Fact]
    public void The_version_file_the_server_list_the_manifest_and_each_code_image_are_signed_with_the_key()
    {
        _resources.Write("Hotload/GameLogic.dll.bytes", "image\n");
        // A leftover signature shows that publishing replaces the file in the resource folder
        // instead of keeping or trusting it.
        _resources.Write("Hotload/GameLogic.dll.bytes.sig", "an old signature");

        Publish(3);

        using var key = SigningKey.LoadOrCreate(_keyFolder.Path);
        var signatures = UpdateSignatures.ForKey(key.PublicKey);
        foreach (var file in new[] { "version.txt", "serverlist.txt", "Android/1.0.0/update_3.txt" })
        {
            // Check returns null when the signature fits, and otherwise something that is not
            // null.
            Assert.Null(signatures.Check(File.ReadAllBytes(_tree.Combine(file)), File.ReadAllBytes(_tree.Combine(file + ".sig"))));
        }
        var image = File.ReadAllBytes(_resources.Combine("Hotload/GameLogic.dll.bytes"));
        var signature = File.ReadAllBytes(_resources.Combine("Hotload/GameLogic.dll.bytes.sig"));
        // An image is not signed by its bytes alone but by a statement that also names the file
        // and the resource version. The same image and signature therefore fail below when version
        // 2 is claimed in place of 3.
        Assert.Null(signatures.Check(ImageStatement.Of("Hotload/GameLogic.dll.bytes", 3, image), signature));
        Assert.NotNull(signatures.Check(ImageStatement.Of("Hotload/GameLogic.dll.bytes", 2, image), signature));
        // The signature is itself a resource that clients download, so it needs its own line in
        // the manifest.
        Assert.Contains(File.ReadAllLines(_tree.Combine("Android/1.0.0/update_3.txt")), line => line.StartsWith("Hotload/GameLogic.dll.bytes.sig;", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rollback_announces_an_already_published_version_again_with_its_files_and_the_flag()
    {
        // A code image makes the case harder, since its signature depends on the resource version
        // and was last made for version 2 when the rollback runs.
        _resources.Write("Hotload/GameLogic.dll.bytes", "image\n");
        Publish(1);
        // Maps the path of every file of version 1 to its text, to be compared after the rollback.
        var first = Directory.GetFiles(_tree.Combine("Android/1.0.0")).ToDictionary(path => path, File.ReadAllText);
        _resources.Write("a.txt", "changed\n");
        Publish(2);
        // The rollback publishes from the resource folder, so the content of version 1 has to be
        // restored first; other files under version 1 would contradict its manifest.
        _resources.Write("a.txt", "hello\n");

        Publish(1, options => options with { Rollback = true });

        Assert.Equal("1.0.0.1", (string?)ReadVersionFile()["1.0.0"]!["version_android"]);
        Assert.True((bool)ReadVersionFile()["1.0.0"]!["rollback"]!);
        Assert.True((bool)ReadVersionFile()["rollback"]!);
        Assert.All(first, file => Assert.Equal(file.Value, File.ReadAllText(file.Key)));
        // A normal publish to a higher version clears the flag again.
        Publish(3);
        Assert.False((bool)ReadVersionFile()["rollback"]!);
    }

    [Fact]
    public void The_application_package_is_announced_by_size_and_SHA256_until_a_publish_names_no_package()
    {
        // Stored in the key folder because a file in the resources would be published and one in
        // the tree would disturb it.
        var package = _keyFolder.Write("app.apk", "package bytes");

        Publish(1, options => options with { AppUrl = "http://cdn/app.apk", AppPackageFile = package });
        // Parsed now because the second publish overwrites version.txt; the package keys are
        // checked afterwards on this earlier copy.
        var announced = ReadVersionFile()["1.0.0"]!;
        Publish(2, options => options with { AppUrl = "http://cdn/app2.apk" });

        // "package bytes" is 13 bytes long. Size and hash stand together, and the second publish,
        // which names a new address but no package, must drop them so that they do not describe
        // the wrong file.
        Assert.Equal(13, (long)announced["appsize"]!);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("package bytes"u8)), (string?)announced["appsha256"]);
        Assert.False(ReadVersionFile()["1.0.0"]!.AsObject().ContainsKey("appsha256"));
        Assert.False(ReadVersionFile().ContainsKey("appsize"));
    }

    [Theory]
    [InlineData("missing resources", "resource folder not found")]
    [InlineData("version 0", "resource version must be 1 or more, not 0")]
    [InlineData("version lower than the tree's", "resource version 4 is lower than the tree's latest, 5, for Android 1.0.0; --rollback announces a lower version on purpose")]
    [InlineData("same version, other files", "resource version 5 is already published with other files for Android 1.0.0; publish 6")]
    [InlineData("unknown platform", "unknown platform 'android'")]
    [InlineData("bad client version", "client version must be major.minor.build, such as 1.0.0, not '1.0'")]
    [InlineData("application older than client", "application version 0.9.0 is lower than the client version 1.0.0")]
    [InlineData("missing server list", "server list file not found")]
    [InlineData("output is a file", "cannot write to")]
    [InlineData("output inside resources", "must not contain one another")]
    [InlineData("name with ';'", "resource file name cannot be published")]
    [InlineData("name the manifest reserves", "resource file name is reserved by the manifest: FLAG")]
    [InlineData("stored name taken by other bytes", "the tree already holds a different file under the name a_b1946ac.txt")]
    public void Bad_input_stops_with_a_one_line_reason(string problem, string message)
    {
        // Version 5 leaves room below it for the lower-version case. Each case then makes one
        // thing wrong, either in the options or in the folders.
        var options = Options(5);
        switch (problem)
        {
            case "missing resources":
                options = options with { ResourceFolder = _resources.Combine("absent") };
                break;
            case "version 0":
                options = options with { ResourceVersion = 0 };
                break;
            case "version lower than the tree's":
                // Version 5 must be in the tree before 4 can be refused as lower.
                TreePublisher.Publish(options);
                options = options with { ResourceVersion = 4 };
                break;
            case "same version, other files":
                // Publishing 5 first and then changing a file makes the second publish of 5 a
                // conflict, and the message suggests the next number, 6.
                TreePublisher.Publish(options);
                _resources.Write("a.txt", "changed\n");
                break;
            case "unknown platform":
                // Platform names are matched by case, so "android" is not "Android".
                options = options with { Platform = "android" };
                break;
            case "bad client version":
                options = options with { ClientVersion = "1.0" };
                break;
            case "application older than client":
                options = options with { AppVersion = "0.9.0" };
                break;
            case "missing server list":
                options = options with { ServerListFile = _resources.Combine("absent.json") };
                break;
            case "output is a file":
                // Points the output at an existing file, so no folder can be created there.
                options = options with { OutputFolder = _tree.Write("occupied", "a file, not a folder") };
                break;
            case "output inside resources":
                options = options with { OutputFolder = _resources.Combine("tree") };
                break;
            case "name with ';'":
                // The ';' separates the fields of a manifest line, so a name containing it could
                // not be read back.
                _resources.Write("odd;name.txt", "x");
                break;
            case "name the manifest reserves":
                // Manifest lines that start with "flag" hold settings, and the capitals here show
                // that the name is refused whatever its case.
                _resources.Write("FLAG", "x");
                break;
            case "stored name taken by other bytes":
                // This is the stored name of a.txt with "hello\n", already taken by other bytes.
                // The publisher must stop and not overwrite it or assume that it matches.
                _tree.Write("Android/1.0.0/a_b1946ac.txt", "not hello\n");
                break;
        }

        var versionFile = _tree.Combine("version.txt");
        // Read after the case is set up, because two cases have already published version 5. Null
        // stands for no version file, so the last assertion covers both a file left unchanged and
        // one not created.
        var announced = File.Exists(versionFile) ? File.ReadAllText(versionFile) : null;

        var error = Assert.Throws<PublishException>(() => TreePublisher.Publish(options));

        Assert.Contains(message, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(announced, File.Exists(versionFile) ? File.ReadAllText(versionFile) : null);
    }

    /// <summary>
    /// Platform, client version and application version are left at their defaults, which the
    /// expected paths show to be Android and 1.0.0.
    /// </summary>
    private TreePublishOptions Options(int version) => new()
    {
        ResourceFolder = _resources.Path,
        OutputFolder = _tree.Path,
        ResourceVersion = version,
        KeyFolder = _keyFolder.Path,
    };

    /// <summary>
    /// The change function gets the default options and returns an altered copy, so a test names
    /// only what differs.
    /// </summary>
    private TreePublishResult Publish(int version, Func<TreePublishOptions, TreePublishOptions>? change = null) =>
        TreePublisher.Publish(change is null ? Options(version) : change(Options(version)));

    /// <summary>
    /// Parses the file anew at each call, so edits to the returned object reach the tree only when
    /// a test writes them back.
    /// </summary>
    private JsonObject ReadVersionFile() => JsonNode.Parse(File.ReadAllText(_tree.Combine("version.txt")))!.AsObject();
}
