using System.Reflection;
using Hotload_Splash_AOT;

namespace Tidepool.Orvik.Tests.Hotload;

public sealed class CodePackageLoadingTests
{
    [Fact]
    public void The_configuration_lists_are_read_in_order_and_a_null_list_reads_as_empty()
    {
        using var content = HotloadContent.WithKey();
        content.Files["Hotload/Hotload.config"] = """{ "hotUpdateAssemblies": ["Helpers", "GameLogic"], "AOTMetaAssemblyNames": null }"""u8.ToArray();
        using var device = HotloadDevice.Start(content);
        Hotload_Config? config = null;

        Hotload_DataLoader.LoadConfig(loaded => config = loaded);

        device.RunUntil(() => config is not null);
        Assert.Equal(["Helpers", "GameLogic"], config!.hotUpdateAssemblies);
        Assert.Empty(config.AOTMetaAssemblyNames);
    }

    [Theory]
    [InlineData("""{ "hotUpdateAssemblies": "GameLogic" }""")]
    [InlineData("""{ "AOTMetaAssemblyNames": ["Orvik", 3] }""")]
    [InlineData("""["GameLogic"]""")]
    [InlineData("null")]
    [InlineData("{ not json")]
    public void A_configuration_that_is_not_an_object_of_lists_is_reported_as_a_failure_instead_of_a_configuration(string text)
    {
        using var content = HotloadContent.WithKey();
        content.Files["Hotload/Hotload.config"] = System.Text.Encoding.UTF8.GetBytes(text);
        using var device = HotloadDevice.Start(content);
        var called = false;
        HotloadFailure? failure = null;

        Hotload_DataLoader.LoadConfig(_ => called = true, failed => failure = failed);

        device.RunUntilReadsEnd();
        Assert.False(called);
        Assert.Equal("Hotload/Hotload.config", failure?.FileName);
        Assert.Contains("Hotload.config", failure!.Reason, StringComparison.Ordinal);
        Assert.Contains($"[HotloadSplash] LoadConfig. fileName:(Hotload/Hotload.config) load fail:({failure.Reason})", device.Lines);
    }

    [Fact]
    public void A_configuration_that_cannot_be_read_is_reported_as_a_failure()
    {
        using var content = HotloadContent.WithKey();
        using var device = HotloadDevice.Start(content);
        HotloadFailure? failure = null;

        Hotload_DataLoader.LoadConfig(_ => Assert.Fail("no configuration to hand over"), failed => failure = failed);

        device.RunUntilReadsEnd();
        Assert.Equal("Hotload/Hotload.config", failure?.FileName);
        Assert.Contains("www load failed", failure!.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Of_two_packages_the_one_named_GameLogic_is_handed_back()
    {
        using var content = HotloadContent.WithKey()
            .Signed("Helpers", HotloadImages.Make("Helpers"))
            .Signed("GameLogic", HotloadImages.Make("GameLogic"));
        using var device = HotloadDevice.Start(content);
        var config = new Hotload_Config { hotUpdateAssemblies = ["Helpers", "GameLogic"] };
        (Hotload_Config Config, Assembly? Game)? done = null;

        Hotload_DataLoader.LoadHotUpdateDlls(config, (finished, game) => done = (finished, game));

        device.RunUntil(() => done is not null);
        Assert.Same(config, done!.Value.Config);
        Assert.Equal("GameLogic", done.Value.Game!.GetName().Name);
        Assert.Equal(2, device.Player.HotUpdate.LoadedAssemblies.Count);
        // Every read starts before any completes; completions come in the order the reads finish.
        var lines = device.HotloadLines.ToList();
        Assert.Equal(
        [
            "Load Dll(HotUpdate), dllName:(Helpers), dataFileName:(Hotload/Helpers.dll.bytes) Start load data",
            "Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes) Start load data",
        ], lines[..2]);
        Assert.Equal(
        [
            "Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes) load success",
            "Load Dll(HotUpdate), dllName:(Helpers), dataFileName:(Hotload/Helpers.dll.bytes) load success",
        ], lines[2..].Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Without_GameLogic_in_the_list_the_completion_has_no_assembly()
    {
        using var content = HotloadContent.WithKey().Signed("Helpers", HotloadImages.Make("Helpers"));
        using var device = HotloadDevice.Start(content);
        var completed = false;
        Assembly? game = null;

        Hotload_DataLoader.LoadHotUpdateDlls(new Hotload_Config { hotUpdateAssemblies = ["Helpers"] }, (_, loaded) => (completed, game) = (true, loaded));

        device.RunUntil(() => completed);
        Assert.Null(game);
    }

    [Fact]
    public void A_package_that_cannot_be_loaded_logs_its_error_and_never_completes()
    {
        using var content = HotloadContent.WithKey()
            .Signed("Helpers", HotloadImages.Make("Helpers"))
            .Signed("GameLogic", [0x4D, 0x5A, 1, 2, 3]);
        using var device = HotloadDevice.Start(content);
        var completed = false;

        Hotload_DataLoader.LoadHotUpdateDlls(new Hotload_Config { hotUpdateAssemblies = ["Helpers", "GameLogic"] }, (_, _) => completed = true);

        device.RunUntilReadsEnd();
        Assert.False(completed);
        Assert.Contains(device.HotloadLines, line => line.StartsWith(
            "Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes) load fail:(", StringComparison.Ordinal) && line.Length > 100);
    }

    [Fact]
    public void A_package_missing_from_the_folder_leaves_the_file_error_and_no_completion()
    {
        using var content = HotloadContent.WithKey();
        using var device = HotloadDevice.Start(content);
        var completed = false;

        Hotload_DataLoader.LoadHotUpdateDlls(new Hotload_Config { hotUpdateAssemblies = ["GameLogic"] }, (_, _) => completed = true);

        device.RunUntilReadsEnd();
        Assert.False(completed);
        Assert.Contains(device.Lines, line => line.StartsWith("[System] LoadWWW() - ", StringComparison.Ordinal) && line.Contains("GameLogic.dll.bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void Empty_lists_complete_at_once_so_the_boot_goes_on()
    {
        using var content = HotloadContent.WithKey();
        using var device = HotloadDevice.Start(content);
        var config = new Hotload_Config();
        Hotload_Config? metasDone = null;
        var dllsDone = false;
        Assembly? game = typeof(object).Assembly;

        Hotload_DataLoader.LoadAOTMetas(config, finished => metasDone = finished);
        Hotload_DataLoader.LoadHotUpdateDlls(config, (_, loaded) => (dllsDone, game) = (true, loaded));

        Assert.Same(config, metasDone);
        Assert.True(dllsDone);
        Assert.Null(game);
    }
}
