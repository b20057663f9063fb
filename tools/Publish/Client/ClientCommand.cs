namespace Tidepool.Publish.Client;

/// <summary>How to start a client: the program, and the arguments that go before the client's own.</summary>
public sealed record ClientCommand(string Program, IReadOnlyList<string> Arguments)
{
    public const string AssemblyFileName = "Tidepool.Client.dll";

    public static string ExecutableFileName => OperatingSystem.IsWindows() ? "Tidepool.Client.exe" : "Tidepool.Client";

    /// <summary>The client in <paramref name="folder"/>: its own executable when it has one, else dotnet on its assembly.</summary>
    public static ClientCommand In(string folder)
    {
        var executable = Path.Combine(folder, ExecutableFileName);
        return File.Exists(executable) ? new ClientCommand(executable, []) : OfAssembly(Path.Combine(folder, AssemblyFileName));
    }

    public static ClientCommand OfAssembly(string assembly) => new("dotnet", [assembly]);

    public override string ToString() => string.Join(' ', [Program, .. Arguments]);
}
