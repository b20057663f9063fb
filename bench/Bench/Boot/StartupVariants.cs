using Tidepool.Bench.Update;
using Tidepool.Publish.Client;

namespace Tidepool.Bench.Boot;

/// <summary>
/// For a missed warm-start goal: warm starts of the published client with the runtime's compiling settings
/// changed, and of the client as built, to tell how much of the start is compiling code.
/// </summary>
internal static class StartupVariants
{
    private const int MeasuredRuns = 5;

    /// <summary>Each variant's median whole run and median time to the boot's first line, or why it could not run.</summary>
    public static List<string> Measure(BootBuilds builds, ClientRuns runs, string dataFolder, TextWriter progress)
    {
        var variants = new List<ClientVariant>
        {
            Settings("published as the launcher runs it (self-contained, composite ReadyToRun)", []),
            Settings("the same, DOTNET_TieredPGO=0 (no profiling of tier-0 code)", new() { ["DOTNET_TieredPGO"] = "0" }),
            Settings("the same, DOTNET_TieredCompilation=0 (fully optimised compiling only)", new() { ["DOTNET_TieredCompilation"] = "0" }),
            Settings("the same, DOTNET_ReadyToRun=0 (the precompiled code unused)", new() { ["DOTNET_ReadyToRun"] = "0" }),
            new($"as built (dotnet {ClientCommand.AssemblyFileName} from the build output, compiled at run time)",
                ClientCommand.OfAssembly(builds.ClientAssembly), new Dictionary<string, string>()),
        };
        var lines = new List<string>();
        foreach (var variant in variants)
        {
            progress.WriteLine($"boot: warm start, {variant.Name}: one warm-up and {MeasuredRuns} runs");
            lines.Add($"  {variant.Name}: {MeasureOne(runs, dataFolder, variant)}");
        }
        return lines;
    }

    // A variant that fails is reported on its line; the other measurements go on.
    private static string MeasureOne(ClientRuns runs, string dataFolder, ClientVariant variant)
    {
        try
        {
            runs.Client(dataFolder, variant);
            var measured = Enumerable.Range(0, MeasuredRuns).Select(_ => runs.Client(dataFolder, variant)).ToList();
            var whole = Runs.Median(measured.Select(run => run.Seconds));
            var firstLine = Runs.Median(measured.Select(run => run.LineAt(BootMilestones.BootBegins) ?? double.NaN));
            return $"{Runs.Milliseconds(whole)} in all, boot begins at {Runs.Milliseconds(firstLine)}";
        }
        catch (InvalidOperationException error)
        {
            return $"not measured, {error.Message}";
        }
    }

    private static ClientVariant Settings(string name, Dictionary<string, string> environment) => new(name, null, environment);
}
