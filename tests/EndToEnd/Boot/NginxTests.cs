using Tidepool.EndToEnd.Harness;
using Tidepool.Tests.Shared;

namespace Tidepool.EndToEnd.Boot;

/// <summary>The published tree served by nginx rather than the development server.</summary>
public sealed class NginxTests
{
    [SkippableFact]
    public void A_first_run_against_nginx_serving_the_published_tree_enters_Main()
    {
        var nginx = NginxServer.Find();
        Skip.If(nginx is null, "nginx is not installed");
        var port = StallingPackageServer.FreePort();
        using var game = new PublishedGame($"http://127.0.0.1:{port}");
        // nginx's worker may run as another user: it must be able to read the tree.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(game.Folder, File.GetUnixFileMode(game.Folder) | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }
        var nginxFolder = Directory.CreateDirectory(Path.Combine(game.Folder, "nginx")).FullName;
        using var server = NginxServer.Start(nginx!, nginxFolder, game.Tree, port);

        using var run = ClientRun.Headless(game.PackagePath, game.NewDataFolder(), "--network", "lan", "--until-scene", "Main", "--timeout", "60");

        Assert.True(run.WaitForExit() == 0, run.Describe());
        Assert.Equal(BootLines.FirstRun(server.BaseUrl, game.ServerListLine), BootLines.UntilEntrance(run.HotloadLines));
    }
}
