using Tidepool.Bench.Update;
using Tidepool.Publish.Client;

namespace Tidepool.Bench.Boot;

/// <summary>
/// For a missed warm-start goal: warm starts of the published client with the runtime's compiling settings
/// changed, and of the client as built, to tell how much of the start is compiling code. Each setting runs on its
/// own copy of the published client, so the compile record that one setting writes is not replayed by another,
/// and the variants take turns, run by run, so that a change in the machine's load falls on all of them alike.
/// </summary>
internal static class StartupVariants
{
    private const int MeasuredRuns = 5;

    /// <summary>Each variant's median whole run and median time to the boot's first line, or why it could not run.</summary>
    /// <param name="folder">A scratch folder for the copies of the published client.</param>
    public static List<string> Measure(BootBuilds builds, ClientRuns runs, string dataFolder, string folder, TextWriter progress)
    {
        var variants = new List<ClientVariant>
        {
            Settings(runs, folder, 1, "published as the launcher runs it (self-contained, composite ReadyToRun)", []),
            Settings(runs, folder, 2, "the same, DOTNET_TieredPGO=0 (no profiling of tier-0 code)", new() { ["DOTNET_TieredPGO"] = "0" }),
            Settings(runs, folder, 3, "the same, DOTNET_TieredCompilation=0 (fully optimised compiling only)", new() { ["DOTNET_TieredCompilation"] = "0" }),
            Settings(runs, folder, 4, "the same, DOTNET_ReadyToRun=0 (the precompiled code unused)", new() { ["DOTNET_ReadyToRun"] = "0" }),
            new($"as built (dotnet {ClientCommand.AssemblyFileName} from the build output, compiled at run time)",
                ClientCommand.OfAssembly(builds.ClientAssembly), new Dictionary<string, string>()),
        };
        progress.WriteLine($"boot: warm starts with {variants.Count} compiling settings, one warm-up and {MeasuredRuns} runs each, taking turns");
        var measured = variants.ToDictionary(variant => variant, _ => new List<ProcessTiming>());
        var failures = new Dictionary<ClientVariant, string>();
        for (var round = 0; round <= MeasuredRuns; round++)
        {
            foreach (var variant in variants.Where(variant => !failures.ContainsKey(variant)))
            {
                // A variant that fails is reported on its line; the other measurements go on.
                try
                {
                    var run = runs.Client(dataFolder, variant);
                    if (round > 0)
                    {
                        measured[variant].Add(run);
                    }
                }
                catch (InvalidOperationException error)
                {
                    failures[variant] = error.Message;
                }
            }
        }
        return variants.Select(variant => $"  {variant.Name}: " + (failures.TryGetValue(variant, out var failure)
            ? $"not measured, {failure}"
            : Summary(measured[variant]))).ToList();
    }

    private static string Summary(List<ProcessTiming> measured)
    {
        var whole = Runs.Median(measured.Select(run => run.Seconds));
        var firstLine = Runs.Median(measured.Select(run => run.LineAt(BootMilestones.BootBegins) ?? double.NaN));
        return $"{Runs.Milliseconds(whole)} in all, boot begins at {Runs.Milliseconds(firstLine)}";
    }

    private static ClientVariant Settings(ClientRuns runs, string folder, int number, string name, Dictionary<string, string> environment) =>
        new(name, runs.CopyOfPublished(Path.Combine(folder, $"variant-{number}")), environment);
}
