/*
 * Defines the command line for building bundles and runs the build when that command is chosen.
 * Create declares the options and attaches an action; the action copies the parsed values into
 * BundleBuildOptions, hands them to BundleBuilder with a progress printer, and reports the result
 * on the output writer. A PublishException becomes one error line and the exit code Failed, while
 * other exceptions pass through.
 */
using System.CommandLine;
using Tidepool.Publish.Bundles;
using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Cli;

/// <summary>The "bundles" sub-command: builds the bundles, the manifest bundle and the asset packs of a bundle layout.</summary>
internal static class BundlesCommand
{
    public static Command Create(TextWriter output, TextWriter error, bool terminal)
    {
        var layout = new Option<FileInfo>("--layout")
        {
            Description = "The bundle layout file (game/content/bundles.json).",
            Required = true,
        };
        var outFolder = new Option<DirectoryInfo>("--out")
        {
            Description = "The folder to write bundles/{platform}/ and packs/ into.",
            Required = true,
        };
        var platform = new Option<string>("--platform")
        {
            Description = "The platform; its name is the manifest bundle's name.",
            DefaultValueFactory = _ => "Android",
        };
        // A name outside the list is a parse error, so the action below does not run for it and
        // PublishCommand.Run returns Usage.
        platform.AcceptOnlyFromAmong([.. ContentTreeLayout.Platforms]);
        // The type is nullable to keep three cases apart: true or false as given on the command
        // line, and null when the option is absent, which leaves the choice to the builder.
        var hashSuffix = new Option<bool?>("--hash-suffix")
        {
            Description = "Put the content hash into bundle names (default: only for WebGL).",
        };
        var command = new Command("bundles", "Builds asset bundles, the platform's manifest bundle and asset packs from a bundle layout.")
        {
            layout, outFolder, platform, hashSuffix,
        };
        command.SetAction(parsed =>
        {
            var options = new BundleBuildOptions
            {
                LayoutPath = parsed.GetRequiredValue(layout).FullName,
                OutputFolder = parsed.GetRequiredValue(outFolder).FullName,
                Platform = parsed.GetRequiredValue(platform),
                HashSuffix = parsed.GetValue(hashSuffix),
            };
            var progress = new ProgressPrinter(output, terminal);
            try
            {
                var result = BundleBuilder.Build(options, progress);
                // On a terminal the progress line has no line break yet, so it must be ended
                // before the summary is written, or the summary would run on from it.
                progress.Finish();
                output.WriteLine(
                    $"built {result.Bundles.Count} bundles for {options.Platform} into {result.BundleFolder} " +
                    $"and {result.PackFiles.Count} asset packs; publish the tree with --resources {result.ResourceFolder}");
                return PublishCommand.Ok;
            }
            catch (PublishException problem)
            {
                // The build can fail halfway through a progress line, so that line is ended here
                // too, before the error is written.
                progress.Finish();
                error.WriteLine($"publish: error: {problem.Message}");
                return PublishCommand.Failed;
            }
        });
        return command;
    }
}
