/*
 * Defines the command line that publishes the whole game in one go, from content folder to
 * application package. Create declares the options, nearly all with defaults so that it can be run
 * bare from the repository's root, and attaches an action that fills GamePublishOptions and calls
 * GamePublisher. Messages and progress from the publisher share one output writer, and the action
 * keeps them on separate lines. Expected failures become one error line and the exit code Failed.
 */
using System.CommandLine;
using Tidepool.Publish.Code;
using Tidepool.Publish.Game;
using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Cli;

/// <summary>The "game" sub-command: publishes the repository's game sources into an output folder, ready to run.</summary>
internal static class GameCommand
{
    public static Command Create(TextWriter output, TextWriter error, bool terminal)
    {
        // The default is relative and is resolved against the current folder: started in /work, it
        // means /work/game/content.
        var content = new Option<DirectoryInfo>("--content")
        {
            Description = "The game's content folder (bundles.json, Strings/, client.config).",
            DefaultValueFactory = _ => new DirectoryInfo(Path.Combine("game", "content")),
        };
        var outFolder = new Option<DirectoryInfo>("--out")
        {
            Description = "The folder to write resources/, tree/ and Tidepool.apk into.",
            DefaultValueFactory = _ => new DirectoryInfo("build"),
        };
        // Repeating the option builds up the array, in the order given; without it the action puts
        // in the default address.
        var baseUrls = new Option<string[]>("--base-url")
        {
            Description = $"A content-server base URL the packaged client.config names (repeat for several; default: {GamePublishOptions.DefaultBaseUrl}).",
            AllowMultipleArgumentsPerToken = false,
        };
        var gameServer = new Option<string>("--game-server")
        {
            Description = "The game server the published server list names.",
            DefaultValueFactory = _ => SampleServerList.DefaultGameServerUrl,
        };
        var errorReportUrl = new Option<string>("--error-report-url")
        {
            Description = "The error-report collector the packaged client.config names.",
            DefaultValueFactory = _ => GamePublishOptions.DefaultErrorReportUrl,
        };
        var platform = new Option<string>("--platform")
        {
            Description = "The platform the bundles and the tree are for.",
            DefaultValueFactory = _ => "Android",
        };
        platform.AcceptOnlyFromAmong([.. ContentTreeLayout.Platforms]);
        var clientVersion = new Option<string>("--client-version")
        {
            Description = "The client version the resources are published for.",
            DefaultValueFactory = _ => "1.0.0",
        };
        // This option has no default value, so when it is left out the options carry null, which
        // asks the publisher to build the assembly itself.
        var assembly = new Option<FileInfo?>("--assembly")
        {
            Description = "The built GameLogic.dll (default: build the GameLogic project beside the content folder).",
        };
        var keyFolder = new Option<DirectoryInfo?>("--key-folder")
        {
            Description = $"The folder of the signing key, made on first use (default: {SigningKey.DefaultFolder}).",
        };
        var command = new Command("game", "Builds bundles, code images, the content-server tree and the application package from the game's sources.")
        {
            content, outFolder, baseUrls, gameServer, errorReportUrl, platform, clientVersion, assembly, keyFolder,
        };
        command.SetAction(parsed =>
        {
            // Paths are made absolute here. Given base URLs replace the default: two --base-url
            // options give exactly those two, and none gives a list holding only DefaultBaseUrl.
            var options = new GamePublishOptions
            {
                ContentFolder = parsed.GetRequiredValue(content).FullName,
                OutputFolder = parsed.GetRequiredValue(outFolder).FullName,
                BaseUrls = parsed.GetValue(baseUrls) is { Length: > 0 } given ? given : [GamePublishOptions.DefaultBaseUrl],
                GameServerUrl = parsed.GetRequiredValue(gameServer),
                ErrorReportUrl = parsed.GetRequiredValue(errorReportUrl),
                Platform = parsed.GetRequiredValue(platform),
                ClientVersion = parsed.GetRequiredValue(clientVersion),
                GameAssembly = parsed.GetValue(assembly)?.FullName,
                KeyFolder = parsed.GetValue(keyFolder)?.FullName ?? SigningKey.DefaultFolder,
            };
            var progress = new ProgressPrinter(output, terminal);
            try
            {
                // The publisher reports in two ways: finished messages through this callback, and
                // running counts through progress. A message may arrive while a progress line is
                // still open, so the callback ends that line first.
                var result = GamePublisher.Publish(options, line =>
                {
                    progress.Finish();
                    output.WriteLine(line);
                }, progress);
                // Finish clears its own state, so calling it again after a message that already
                // ended the line adds no blank line.
                progress.Finish();
                output.WriteLine($"ready: {result.PackagePath}, and the tree {result.TreeFolder} at resource version {result.ResourceVersion}; serve it with --root {result.TreeFolder}");
                return PublishCommand.Ok;
            }
            catch (Exception problem) when (problem is PublishException or IOException or UnauthorizedAccessException)
            {
                // Ends a progress line left open by the failure, so the error starts on a line of
                // its own.
                progress.Finish();
                error.WriteLine($"publish: error: {problem.Message}");
                return PublishCommand.Failed;
            }
        });
        return command;
    }
}
