/*
 * Turns the command line into an exit code, leaving at the first obstacle: options that do not
 * parse, then a help request, then no repository found; otherwise the session's own code is
 * returned.
 */
namespace Tidepool.Play;

/// <summary>The launcher's entry: reads the command line, finds the repository and runs a session.</summary>
internal static class PlayCommand
{
    /// <summary>
    /// Differs from Launcher.Failed (1), so a caller can tell a bad launcher option from a failed
    /// start.
    /// </summary>
    public const int Usage = 64;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        PlayOptions options;
        try
        {
            options = PlayOptions.Parse(args);
        }
        catch (FormatException error)
        {
            errors.WriteLine($"play: {error.Message} (see --help)");
            return Usage;
        }
        // Answered before the repository search, so help also works outside a checkout.
        if (options.ShowHelp)
        {
            output.WriteLine(PlayOptions.Usage);
            return 0;
        }
        if (RepositoryLayout.Find() is not { } repository)
        {
            errors.WriteLine($"play: no repository ({RepositoryLayout.MarkerFileName}) above {AppContext.BaseDirectory} or {Environment.CurrentDirectory}");
            return Launcher.Failed;
        }
        return await new Launcher(repository, output, errors).RunAsync(options);
    }
}
