/*
 * Checks what the boot accepts from an update server. Each test publishes a tree, changes it on
 * disk and starts a device that runs until it enters Main or shows a prompt. The reason is then
 * read from the error log, and the cache folder shows how far the update got. Devices started from
 * one BootRun share their stored files, which the rollback test needs in order to have a version
 * in use.
 */
using System.Text;
using Orvik;
using Tidepool.Orvik.Tests.Hotload;
using Tidepool.Orvik.Tests.Update;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>
/// Trees written by the real publisher and changed the way an attacker on the network, or a stale mirror, could
/// change them; the real boot on a fresh device must refuse each with its reason and end at the error dialog.
/// </summary>
public sealed class SignedUpdateTests
{
    /// <summary>
    /// Path of the manifest for resource version 1, relative to the server's tree. Error lines name
    /// it "update.txt of resource version 1" instead.
    /// </summary>
    private const string Manifest = "Android/1.0.0/update_1.txt";

    /// <summary>
    /// Each row holds the file to change, the change that Forge makes and the end of the expected
    /// reason. The last row is signed with the right key, so it gets past the signature check and
    /// is refused for its version number.
    /// </summary>
    public static TheoryData<string, string, string> Forgeries => new()
    {
        { "version.txt", "flipped byte", "signature does not verify (version.txt)" },
        { "version.txt", "no signature", "signature missing (version.txt)" },
        { "version.txt", "another key", "signature does not verify (version.txt)" },
        { "serverlist.txt", "flipped byte", "signature does not verify (serverlist.txt)" },
        { "serverlist.txt", "no signature", "signature missing (serverlist.txt)" },
        { "serverlist.txt", "another key", "signature does not verify (serverlist.txt)" },
        { Manifest, "flipped byte", "signature does not verify (update.txt of resource version 1)" },
        { Manifest, "no signature", "signature missing (update.txt of resource version 1)" },
        { Manifest, "another key", "signature does not verify (update.txt of resource version 1)" },
        { Manifest, "signed version 1000", "manifest version 1000 is not the announced version 1 (update.txt of resource version 1)" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_signed_file_that_was_changed_is_refused_with_its_reason_and_the_boot_ends_at_the_error_dialog(string file, string forgery, string reason)
    {
        using var run = new BootRun();
        run.Server.Publish(1, run.Content.Resources);
        // The change comes after publishing, because the publisher would otherwise sign the
        // changed bytes as its own.
        Forge(run, file, forgery);
        var device = run.Start();

        var prompt = device.RunUntilPrompt();

        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        // The reason may have text before it, so just the start of the line and its end, with the
        // closing parenthesis, are compared.
        Assert.Contains(device.Errors, line => line.StartsWith("[HotloadSplash] Error dialog, events:(ERROR_IN_DOWNLOAD), reason:(", StringComparison.Ordinal)
            && line.EndsWith(reason + ")", StringComparison.Ordinal));
        Assert.False(device.InMain);
        // The server list comes after the update: only a refused version file or manifest leaves the cache without one.
        Assert.Equal(file == "serverlist.txt", File.Exists(Path.Combine(device.CacheFolder, "update.txt")));
        // A refused server list must not be stored either, and in the other cases the boot stops
        // before it gets that far.
        Assert.False(File.Exists(Path.Combine(device.PersistentDataPath, "serverlist.txt")));
    }

    [Fact]
    public void An_old_signed_version_file_replayed_after_an_update_is_refused_but_a_rollback_the_publisher_marks_is_taken()
    {
        using var run = new BootRun();
        run.Server.Publish(1, run.Content.Resources);
        // Taken before the second publish, which overwrites version.txt and its signature.
        var oldVersionFile = Saved(run, "version.txt");
        // A copy is changed, so the original resources stay as they were and can be published
        // again as version 1 below.
        var changed = new Dictionary<string, byte[]>(run.Content.Resources) { ["data/a.txt"] = "second version"u8.ToArray() };
        run.Server.Publish(2, changed);
        var first = run.Start();
        first.RunUntil(() => first.InMain, "entry into Main at resource version 2");
        // Each device is disposed before the next one starts, as they work on the same stored
        // files.
        first.Dispose();

        // The restored pair still verifies, so the signature cannot give the replay away. The
        // refusal comes from comparing the announced version 1 with version 2 in the cache.
        Restore(oldVersionFile);
        var replayed = run.Start();
        var prompt = replayed.RunUntilPrompt();
        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        Assert.Contains(replayed.Errors, line => line.EndsWith(
            "reason:(version.txt announces resource version 1, lower than 2 in use, and marks no rollback)", StringComparison.Ordinal));
        // The refused boot must leave the installed version 2 in place.
        Assert.Equal(2, UpdateManifest.GetVersion(Path.Combine(replayed.CacheFolder, "update.txt")));
        replayed.Dispose();

        // The resources and the version number are those of the first publish; the rollback mark
        // is what lets a lower number through.
        run.Server.Publish(1, run.Content.Resources, options => options with { Rollback = true });
        var rolledBack = run.Start();
        rolledBack.RunUntil(() => rolledBack.InMain, "entry into Main at resource version 1");
        Assert.Equal(1, UpdateManifest.GetVersion(Path.Combine(rolledBack.CacheFolder, "update.txt")));
        // The content is checked as well as the number, since "data/a.txt" held "second version"
        // until now.
        Assert.Equal("first file", File.ReadAllText(Path.Combine(rolledBack.CacheFolder, "data/a.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tree_published_before_files_were_signed_is_refused_unless_the_package_asks_for_the_development_switch(bool allowUnsigned)
    {
        using var run = new BootRun();
        var published = run.Server.Publish(1, run.Content.Resources);
        // The earlier publisher signed each image's bytes alone and no other file.
        foreach (var name in new[] { BootContent.GameLogicImagePath, "Hotload/Orvik.dll.bytes" })
        {
            run.Server.Replace(published, name + ".sig", run.Content.Signing.Sign(run.Content.Resources[name]), run.Content.Signing);
        }
        // Without these three signatures the tree looks like one whose publisher signed the images
        // alone.
        foreach (var signature in new[] { "version.txt.sig", "serverlist.txt.sig", Manifest + ".sig" })
        {
            File.Delete(Path.Combine(run.Server.Tree, signature));
        }
        var package = run.PackageFiles;
        // The switch goes into the packaged config, not onto the server. The added text starts
        // with a line break so that the section header stands on a line of its own.
        if (allowUnsigned)
        {
            package["client.config"] = [.. package["client.config"], .. "\n[Update]\nAllowUnsigned = true\n"u8];
        }
        var device = run.Start(packageFiles: package);

        if (allowUnsigned)
        {
            device.RunUntil(() => device.InMain, "entry into Main");
            Assert.Contains(device.Messages, message => message.Message.StartsWith(
                "[HotloadSplash] Update.AllowUnsigned is set in the packaged client.config", StringComparison.Ordinal));
        }
        else
        {
            device.RunUntilPrompt();
            // The version file is the first to be refused. The two closing parentheses end the
            // file name and the reason.
            Assert.Contains(device.Errors, line => line.EndsWith("signature missing (version.txt))", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The size is compared before the download is offered, the SHA-256 after it. A package of the
    /// right size therefore gets as far as the download dialog, while a longer one leads straight
    /// to the error dialog.
    /// </summary>
    [Theory]
    [InlineData("another package of the same size", "the package's SHA-256 is ")]
    [InlineData("a longer package", "the package is 262145 bytes, version.txt announces 262144")]
    public void A_package_that_is_not_the_announced_one_never_goes_to_the_installer(string served, string reason)
    {
        using var run = new BootRun();
        // 256 << 10 is 262144 bytes; the longer package adds one zero byte and so has 262145.
        var package = UpdateTestDevice.RandomBytes(256 << 10, 9);
        var announced = Path.Combine(run.Root, "announced.apk");
        File.WriteAllBytes(announced, package);
        var other = served == "a longer package" ? [.. package, 0] : UpdateTestDevice.RandomBytes(package.Length, 10);
        var url = run.Server.Place("apk/Tidepool-1.1.0.apk", other);
        // The version file describes the announced package, while the address delivers the other
        // one.
        run.Server.Publish(1, run.Content.Resources, options => options with { AppVersion = "1.1.0", AppUrl = url, AppPackageFile = announced });
        var device = run.Start();

        var prompt = device.RunUntilPrompt();
        if (served == "another package of the same size")
        {
            Assert.Equal(VersionCheckEvent.DOWNLOAD_APK, prompt.Event);
            device.Tap(BootScene.YesButton);
            // The tap hides the dialog and the same object is used again for the error, so both
            // its visibility and its event have to be awaited.
            device.RunUntil(() => prompt.IsShown && prompt.Event == VersionCheckEvent.ERROR_IN_DOWNLOAD, "the error dialog after the download");
            // The prefix stops inside the reason because the hash values follow it.
            Assert.Contains(device.Errors, line => line.StartsWith($"[HotloadSplash] Download APK refused. url:({url}), reason:({reason}", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
            Assert.Contains(device.Errors, line => line.EndsWith($"reason:({url}: {reason})", StringComparison.Ordinal));
        }
        Assert.DoesNotContain("Download APK Finish! Begin Install.", device.HotloadLines);
        // The refused download must not stay on disk under the installer's file name.
        Assert.False(File.Exists(Path.Combine(device.PersistentDataPath, "Tidepool-1.1.0.apk")));
    }

    /// <summary>
    /// Changes one published file in place, or just its ".sig" neighbour.
    /// </summary>
    private static void Forge(BootRun run, string file, string forgery)
    {
        var path = Path.Combine(run.Server.Tree, file);
        switch (forgery)
        {
            case "flipped byte":
                var bytes = File.ReadAllBytes(path);
                // Flips a single bit in the middle, so the length stays the same and the old
                // signature no longer matches.
                bytes[bytes.Length / 2] ^= 0x01;
                File.WriteAllBytes(path, bytes);
                break;
            case "no signature":
                File.Delete(path + ".sig");
                break;
            case "another key":
                // The file keeps its bytes and gets a well-formed signature made with a different
                // key.
                using (var other = HotloadContent.WithKey())
                {
                    File.WriteAllBytes(path + ".sig", other.Sign(File.ReadAllBytes(path)));
                }
                break;
            case "signed version 1000":
                // Changes the version and signs the result with the publisher's key. WriteAllText
                // writes UTF-8 without a byte order mark, so the signed bytes equal those on disk.
                var text = File.ReadAllText(path).Replace("flag;version;1\n", "flag;version;1000\n", StringComparison.Ordinal);
                File.WriteAllText(path, text);
                File.WriteAllBytes(path + ".sig", run.Content.Signing.Sign(Encoding.UTF8.GetBytes(text)));
                break;
            default:
                // A misspelt name in the test data fails here instead of leaving the tree
                // unchanged.
                throw new ArgumentOutOfRangeException(nameof(forgery), forgery, null);
        }
    }

    /// <summary>
    /// Holds the file and its signature in memory, so a later publish cannot alter them.
    /// </summary>
    private static (string Path, byte[] Text, byte[] Signature) Saved(BootRun run, string file)
    {
        var path = Path.Combine(run.Server.Tree, file);
        return (path, File.ReadAllBytes(path), File.ReadAllBytes(path + ".sig"));
    }

    /// <summary>
    /// Writes both back together, because the old signature fits the old bytes alone.
    /// </summary>
    private static void Restore((string Path, byte[] Text, byte[] Signature) saved)
    {
        File.WriteAllBytes(saved.Path, saved.Text);
        File.WriteAllBytes(saved.Path + ".sig", saved.Signature);
    }
}
