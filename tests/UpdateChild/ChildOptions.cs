/*
 * Turns the update child's arguments into a record that UpdateRun works from. TryParse sets either
 * options or problem and leaves the other null; on a problem, Program prints it with the usage
 * text and exits with 64.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tidepool.UpdateChild;

/// <summary>The command line of the update child.</summary>
internal sealed record ChildOptions(string DataFolder, string? PackagePath, string ClientVersion, int ResourceVersion, string[] Servers, TimeSpan Timeout)
{
    public const string Usage =
        "usage: --data DIR --version N --server URL [--server URL ...] [--client 1.0.0] [--package FILE] [--timeout SECONDS]";

    public static bool TryParse(string[] args, [NotNullWhen(true)] out ChildOptions? options, [NotNullWhen(false)] out string? problem)
    {
        options = null;
        string? data = null;
        string? package = null;
        var client = "1.0.0";
        int? version = null;
        var servers = new List<string>();
        // UpdateRun measures this on a single clock, so it limits manifest and download together.
        var timeout = TimeSpan.FromSeconds(60);
        for (var i = 0; i < args.Length; i++)
        {
            // Each option takes a value, so a name in last place is incomplete.
            if (i + 1 >= args.Length)
            {
                problem = $"{args[i]} needs a value";
                return false;
            }
            // Moves i onto the value, so the name is now at i - 1 and the loop's own step reaches
            // the next name. A repeated option overwrites the earlier value, except --server,
            // which adds to the list.
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--data":
                    data = value;
                    break;
                case "--package":
                    package = value;
                    break;
                case "--client":
                    client = value;
                    break;
                case "--server":
                    servers.Add(value);
                    break;
                // A value that fails its guard lands in default, so "--version x" is reported as
                // "bad option --version x".
                case "--version" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number):
                    version = number;
                    break;
                // NumberStyles.None accepts digits only, without sign or spaces, and the guard
                // turns 0 away.
                case "--timeout" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds > 0:
                    timeout = TimeSpan.FromSeconds(seconds);
                    break;
                default:
                    problem = $"bad option {args[i - 1]} {value}";
                    return false;
            }
        }
        // version is nullable so that a missing option differs from "--version 0".
        if (data is null || version is null || servers.Count == 0)
        {
            problem = "--data, --version and at least one --server are needed";
            return false;
        }
        options = new ChildOptions(data, package, client, version.Value, [.. servers], timeout);
        problem = null;
        return true;
    }
}
