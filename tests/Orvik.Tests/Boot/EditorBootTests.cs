/*
 * Boots the game under the editor profile and compares the log, line by line, up to the main
 * entrance. The test signs a version file and an empty server list on the test server, copies the
 * package files into a project folder and makes that the working folder before the device starts.
 * The game assembly is handed to the player first, so the boot has to find it there.
 */
using Tidepool.Tests.Shared;
namespace Tidepool.Orvik.Tests.Boot;

public sealed class EditorBootTests
{
    [Fact]
    public void In_the_editor_no_code_package_is_read_and_the_game_assembly_is_taken_among_the_loaded_ones()
    {
        using var run = new BootRun();
        run.Server.PlaceSigned("version.txt", """{ "version": "1.0.0.1" }"""u8.ToArray(), run.Content.Signing);
        run.Server.PlaceSigned("serverlist.txt", "[]"u8.ToArray(), run.Content.Signing);
        // The editor reads the packaged files from "Data" beside its working folder.
        var project = Path.Combine(run.Root, "project");
        foreach (var (name, bytes) in run.PackageFiles)
        {
            var path = Path.Combine(project, "Data", name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var workingFolder = Directory.GetCurrentDirectory();
        // The working folder belongs to the whole process, so the finally block puts it back even
        // when an assertion fails. Otherwise later code would resolve relative paths under this
        // run's folder.
        Directory.SetCurrentDirectory(project);
        try
        {
            var device = run.Start(profile: "editor");
            device.Player.HotUpdate.LoadAssembly(GameLogicImage.Make());

            device.RunUntil(() => device.HotloadLines.Contains("LoadToMainEntrance"), "the main entrance");

            Assert.Equal(
            [
                .. BootLines.Start(run.Server.BaseUrl),
                BootLines.Finished("DOWNLOAD_COMPLETE"),
                "OnDownloadCompleted, Error:()",
                "StartRequestServerList",
                "PassServerListInfo,ServerList content:[]",
                "LoadHotload. Hotload_Enable:(False)",
                "LoadToMainEntrance",
            ], BootLines.UntilEntrance(device.HotloadLines));
            Assert.DoesNotContain("[HotloadSplash] LoadToMainEntrance null assembly", device.Errors);
            Assert.DoesNotContain(device.Messages, message => message.Message.Contains("Hotload.config", StringComparison.Ordinal));
            // One assembly is the one loaded above, which shows that the boot added none itself.
            Assert.Single(device.Player.HotUpdate.LoadedAssemblies);
        }
        finally
        {
            Directory.SetCurrentDirectory(workingFolder);
        }
    }
}
