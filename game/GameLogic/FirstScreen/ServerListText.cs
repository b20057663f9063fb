using System.Text;
using System.Text.Json;

namespace GameLogic.FirstScreen;

/// <summary>The server list as shown on the first screen: a heading, then one server name a line.</summary>
internal static class ServerListText
{
    /// <summary>
    /// The names of a JSON list of servers (objects with a "name") under the heading; text that is not such a
    /// list is shown as given.
    /// </summary>
    public static string Describe(string heading, string serverList)
    {
        var names = NamesIn(serverList);
        var lines = new StringBuilder(heading);
        foreach (var line in names ?? [serverList.Trim()])
        {
            if (line.Length == 0)
            {
                continue;
            }
            if (lines.Length > 0)
            {
                lines.Append('\n');
            }
            lines.Append(line);
        }
        return lines.ToString();
    }

    private static List<string>? NamesIn(string serverList)
    {
        try
        {
            using var document = JsonDocument.Parse(serverList);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var names = new List<string>();
            foreach (var server in document.RootElement.EnumerateArray())
            {
                if (server.ValueKind != JsonValueKind.Object
                    || !server.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
                {
                    return null;
                }
                names.Add(name.GetString()!);
            }
            return names;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
