/*
 * Parse walks the arguments from left to right, and each option replaces the immutable record with
 * a copy that has one property changed. Repeating an option overrides its earlier value, except
 * --fault, which adds to the list. An unknown option, or one without its value, throws
 * FormatException, which DevServerCommand reports as a usage error.
 */
using System.Globalization;
using Tidepool.DevServer.Content;

namespace Tidepool.DevServer;

/// <summary>The command line of the content server.</summary>
internal sealed record DevServerOptions
{
    /// <summary>
    /// Null when --root was not given; Parse accepts that, and DevServerCommand refuses it unless
    /// help was asked for.
    /// </summary>
    public string? Root { get; init; }

    public int Port { get; init; }

    public bool Quiet { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Faults by path prefix, in command-line order (a later one for the same prefix wins).</summary>
    public IReadOnlyList<(string PathPrefix, ContentFault Fault)> Faults { get; init; } = [];

    /// <summary>
    /// Null when not given, which leaves the server's own default in force.
    /// </summary>
    public TimeSpan? FaultDelay { get; init; }

    /// <exception cref="FormatException">A bad or incomplete option; the message is one line.</exception>
    public static DevServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DevServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Moves the loop's own index on, so the value is not read again as an option.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"unknown or incomplete option '{name}'");
            options = name switch
            {
                "--help" or "-h" => options with { ShowHelp = true },
                "--quiet" => options with { Quiet = true },
                "--root" => options with { Root = Path.GetFullPath(Value()) },
                "--port" => options with { Port = ParsePort(Value()) },
                "--fault" => options with { Faults = [.. options.Faults, ParseFault(Value())] },
                "--fault-delay" => options with { FaultDelay = ParseDelay(Value()) },
                _ => throw new FormatException($"unknown or incomplete option '{name}'"),
            };
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "-1" and "+80" fail to parse and only the upper
    /// bound needs a test.
    /// </summary>
    private static int ParsePort(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535
            ? port
            : throw new FormatException($"--port needs a number from 0 to 65535, not '{text}'");

    private static (string, ContentFault) ParseFault(string text)
    {
        // The last '=' splits the text, so a prefix may contain one: "/a=b/=delay" gives "/a=b/"
        // and Delay.
        var equals = text.LastIndexOf('=');
        // Dropping the hyphens turns "cut-short" into "cutshort", which matches CutShort once case
        // is ignored.
        var kind = equals < 0 ? "" : text[(equals + 1)..].Replace("-", "", StringComparison.Ordinal);
        // Enum.TryParse also accepts numbers, so the digit test refuses a kind such as "3". The
        // order matters: an empty kind fails in TryParse before kind[0] is read.
        if (equals <= 0 || !Enum.TryParse<ContentFault>(kind, ignoreCase: true, out var fault) || !Enum.IsDefined(fault) || char.IsAsciiDigit(kind[0]))
        {
            throw new FormatException(
                $"--fault needs PATH-PREFIX=KIND with KIND one of {string.Join(", ", Enum.GetNames<ContentFault>().Select(Kebab))}, not '{text}'");
        }
        return (text[..equals], fault);
    }

    /// <summary>
    /// Fractions are allowed, so "0.5" is half a second; NaN fails the comparison with 0, and
    /// infinity fails IsFinite.
    /// </summary>
    private static TimeSpan ParseDelay(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && double.IsFinite(seconds)
            ? TimeSpan.FromSeconds(seconds)
            : throw new FormatException($"--fault-delay needs a number of seconds, not '{text}'");

    /// <summary>"CutShort" as "cut-short".</summary>
    public static string Kebab(string name) =>
        string.Concat(name.Select((c, i) => char.IsAsciiLetterUpper(c) ? (i > 0 ? "-" : "") + char.ToLowerInvariant(c) : c.ToString()));
}
