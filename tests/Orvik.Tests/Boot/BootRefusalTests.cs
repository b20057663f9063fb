/*
 * Checks that files which download well but can't be used keep the client in the scene "Startup"
 * behind the error dialog. Bad files are made in three ways: changed before publishing, as
 * WithRefused does, swapped in the tree by BootServer.Replace, or damaged in the device's cache
 * between two runs. Except where the game code itself throws, the tests then tap confirm and
 * follow the client into Main, after publishing a good version if the server held the bad file.
 * The loaded assemblies show whether code was loaded too early or twice.
 */
using Orvik;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Update;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>Runs that must not enter the game: refused code packages, and a manifest bundle that does not open.</summary>
public sealed class BootRefusalTests
{
    /// <summary>
    /// Ends at the open parenthesis so that a test can append the exact reason and compare the
    /// whole line, resource version included.
    /// </summary>
    private const string LoadFail = "[HotloadSplash] Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes) load fail:(";

    /// <summary>
    /// Each name is a key for the switch in WithRefused or the one in the theory. "code signature"
    /// and "old code image" have no case in WithRefused: their content is published good and
    /// spoiled afterwards. A name known to neither switch would leave the content good, and no
    /// dialog would open.
    /// </summary>
    public static TheoryData<string> RefusedFiles =>
        ["code signature", "old code image", "code image", "config", "unsafe config name", "scene bundle", "scene document", "asset pack"];

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_file_refused_after_the_download_opens_the_load_error_dialog_and_confirm_enters_Main_once_the_good_file_is_served(string refused)
    {
        using var run = new BootRun();
        var published = run.Server.Publish(1, WithRefused(run, refused));
        const string signaturePath = BootContent.GameLogicImagePath + ".sig";
        switch (refused)
        {
            case "code signature":
                var signature = run.Server.Stored(published, signaturePath);
                // XOR with a value other than zero is sure to change the byte, for example 0x00 to
                // 0x5A. Replace then writes a matching manifest line and signs the manifest anew,
                // so the file passes the download and only the code signature check can refuse it.
                signature[^1] ^= 0x5A;
                run.Server.Replace(published, signaturePath, signature, run.Content.Signing);
                break;
            case "old code image":
                // The genuine signature of resource version 1, served in version 2 beside the same image.
                var resources = new Dictionary<string, byte[]>(run.Content.Resources) { ["data/a.txt"] = "changed"u8.ToArray() };
                // An image signature covers the resource version as well as the path and the
                // bytes, so the one made for version 1 does not verify in version 2. Publish has
                // to run first, because Replace edits the manifest it wrote.
                run.Server.Replace(run.Server.Publish(2, resources), signaturePath, run.Server.Stored(published, signaturePath), run.Content.Signing);
                break;
        }
        var device = run.Start();

        var prompt = device.RunUntilPrompt();

        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        // The event is the same as for a failed download; only this text tells the player that
        // loading failed.
        Assert.Equal(GameStrings.Get("UPDATE_ERROR_LOAD"), prompt.Message);
        Assert.Contains(device.Errors, line => line.StartsWith("[HotloadSplash] Error dialog, events:(ERROR_IN_DOWNLOAD), reason:(", StringComparison.Ordinal));
        Assert.Equal("Startup", device.SceneName);
        if (refused == "asset pack")
        {
            // The bundle was taken from the pack, into the adapter's cache.
            Assert.Contains(device.Messages, message => message.Message.Contains("Bundle/scene_main.velscene: not a bundle", StringComparison.Ordinal));
        }
        if (refused is "code signature" or "old code image")
        {
            var version = refused == "code signature" ? 1 : 2;
            Assert.Contains($"{LoadFail}signature does not verify for {BootContent.GameLogicImagePath} in resource version {version})", device.Errors);
            // The signature is checked before the image is loaded, so a refusal leaves no assembly
            // behind.
            Assert.Empty(device.Player.HotUpdate.LoadedAssemblies);
        }
        if (refused == "unsafe config name")
        {
            Assert.Contains(device.Errors, line => line.Contains("names an unsafe path: ../../escape", StringComparison.Ordinal));
        }

        // Version 3 is above both 1 and 2, so it is new to the client in every case. It also
        // brings back the scene bundle that the "asset pack" case had removed from the download.
        run.Server.Publish(3, run.Content.Resources);
        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.InMain, "entry into Main after the retry");
        // Exactly one, whether the code was refused on the first pass or had loaded before a later
        // file failed.
        Assert.Single(device.Player.HotUpdate.LoadedAssemblies);
    }

    [Theory]
    [InlineData(BootContent.GameLogicImagePath)]
    [InlineData(BootContent.MainSceneBundle)]
    public void A_cached_file_damaged_on_disk_is_removed_when_refused_so_confirm_fetches_it_again_and_enters_Main(string damaged)
    {
        using var run = new BootRun();
        var published = run.Server.Publish(1, run.Content.Resources);
        var first = run.Start();
        first.RunUntil(() => first.InMain, "entry into Main");
        // The first run only fills the cache. It must be stopped before the file is changed, as
        // both runs share the data folder.
        first.Dispose();
        var cached = Path.Combine(first.CacheFolder, damaged);
        var bytes = File.ReadAllBytes(cached);
        // Flipping one bit, such as 0x40 to 0x41, keeps the length, so a comparison of sizes alone
        // would not notice the damage.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(cached, bytes);

        var device = run.Start();
        var prompt = device.RunUntilPrompt();

        Assert.Equal(GameStrings.Get("UPDATE_ERROR_LOAD"), prompt.Message);
        // Removing the file is what makes the retry work: the next check finds it missing and
        // downloads it, with nothing new published.
        Assert.False(File.Exists(cached));
        var item = published.Items.Single(item => item.fileName == damaged);
        // Still the one request of the first run: the second run took the damaged file from the
        // cache and found out only on loading it.
        Assert.Equal(1, run.Server.RequestCount(published, item));
        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.InMain, "entry into Main after the retry");
        Assert.Equal(2, run.Server.RequestCount(published, item));
        Assert.Equal(run.Content.Resources[damaged], File.ReadAllBytes(cached));
    }

    // The content with one file that the client refuses once it has downloaded it.
    private static Dictionary<string, byte[]> WithRefused(BootRun run, string refused)
    {
        var content = run.Content;
        // A copy, because the theory later publishes run.Content.Resources as the good version.
        // Entries are replaced whole; the shared byte arrays must not be written to.
        var resources = new Dictionary<string, byte[]>(content.Resources);
        switch (refused)
        {
            case "code image":
                // Signed as it should be, but no assembly image.
                var image = UpdateTestDevice.RandomBytes(resources[BootContent.GameLogicImagePath].Length, 3);
                resources[BootContent.GameLogicImagePath] = image;
                // Signed for version 1, the version this content is published as. With another
                // number the file would fail at the signature and never reach the loader.
                resources[BootContent.GameLogicImagePath + ".sig"] = content.Signing.SignImage(BootContent.GameLogicImagePath, image, 1);
                break;
            case "config":
                // Valid JSON, but with a number where a list of names belongs.
                resources["Hotload/Hotload.config"] = """{ "hotUpdateAssemblies": 7 }"""u8.ToArray();
                break;
            case "unsafe config name":
                // The list has the right form, but the name would climb two folders up when joined
                // to a path.
                resources["Hotload/Hotload.config"] = """{ "hotUpdateAssemblies": ["../../escape"] }"""u8.ToArray();
                break;
            case "scene bundle":
                // The publisher lists these bytes in the manifest like any others, so the download
                // succeeds and the refusal comes when the bundle is opened.
                resources[BootContent.MainSceneBundle] = UpdateTestDevice.RandomBytes(resources[BootContent.MainSceneBundle].Length, 4);
                break;
            case "asset pack":
                // Not downloaded: the scene bundle comes from the install-time pack beside the package, which holds no bundle.
                resources.Remove(BootContent.MainSceneBundle);
                var pack = new AssetPackWriter();
                pack.Add("scene_main.velscene", UpdateTestDevice.RandomBytes(4000, 5));
                // The pack goes into run.Root, the folder that BootRun.Start hands to
                // BootDevice.Start.
                pack.Write(Path.Combine(run.Root, AssetPackNames.FileNameFor("pack_scene")));
                break;
            case "scene document":
                // Unlike the "scene bundle" case, this bundle opens; it is the scene document
                // inside that can't be read, as "objects" is a number.
                resources[BootContent.MainSceneBundle] = content.Bundles("""{ "name": "Main", "objects": 7 }""")[BootContent.MainSceneBundle];
                break;
        }
        return resources;
    }

    [Fact]
    public void Game_code_whose_InitAdapter_throws_is_logged_and_the_boot_ends_at_the_error_dialog_instead_of_stopping()
    {
        using var run = new BootRun();
        var resources = new Dictionary<string, byte[]>(run.Content.Resources);
        var image = GameLogicImage.Make("no adapter today");
        resources[BootContent.GameLogicImagePath] = image;
        // The image is properly signed, so it gets past the signature check and the failure comes
        // from running its InitAdapter, whose message must reach the log.
        resources[BootContent.GameLogicImagePath + ".sig"] = run.Content.Signing.SignImage(BootContent.GameLogicImagePath, image, 1);
        run.Server.Publish(1, resources);
        var device = run.Start();

        var prompt = device.RunUntilPrompt();

        Assert.Contains("[HotloadSplash] LoadToMainEntrance InitAdapter failed: no adapter today", device.Errors);
        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        Assert.Equal("Startup", device.SceneName);
    }

    [Fact]
    public void A_manifest_bundle_that_does_not_open_asks_to_retry_and_confirm_enters_Main_once_it_is_fixed()
    {
        using var run = new BootRun();
        var broken = new Dictionary<string, byte[]>(run.Content.Resources) { [BootContent.ManifestBundle] = "not a bundle"u8.ToArray() };
        run.Server.Publish(1, broken);
        var device = run.Start();

        var prompt = device.RunUntilPrompt();
        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        // The last three lines are read in order: the entrance step, the error with its reason,
        // then the prompt.
        Assert.Equal("LoadToMainEntrance", device.HotloadLines[^3]);
        Assert.StartsWith("Error dialog, events:(ERROR_IN_DOWNLOAD), reason:(the bundle manager failed to start: ", device.HotloadLines[^2], StringComparison.Ordinal);
        // Cuts the closing parenthesis, one character, off the expected line, so that it matches
        // as a prefix whatever the logged line holds from there on.
        Assert.StartsWith(BootLines.Prompt("ERROR_IN_DOWNLOAD")[..^")".Length], device.HotloadLines[^1], StringComparison.Ordinal);
        // This state is static, so the retry has to get past a failed start left by the first
        // pass; HasLoadedInitBundle at the end shows that it did.
        Assert.NotNull(AssetBundleManager.InitBundleError);

        var fixedVersion = run.Server.Publish(2, run.Content.Resources);
        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.InMain, "entry into Main after the retry");

        Assert.Equal(2, device.HotloadLines.Count(line => line == "LoadToMainEntrance"));
        // The code packages loaded on the first pass are not loaded again.
        Assert.Contains("LoadHotload. already loaded. start LoadToMainEntrance", device.HotloadLines);
        Assert.Single(device.Player.HotUpdate.LoadedAssemblies);
        // Only the manifest bundle changed between the versions.
        var manifest = fixedVersion.Items.Single(item => item.fileName == BootContent.ManifestBundle);
        Assert.Equal(1, run.Server.RequestCount(fixedVersion, manifest));
        Assert.True(AssetBundleManager.HasLoadedInitBundle);
    }
}
