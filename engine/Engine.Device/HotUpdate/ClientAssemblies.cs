using System.Runtime.Loader;

namespace Tidepool.Engine.Device;

/// <summary>
/// The assemblies compiled into the client: those the default load context has loaded from files and those the
/// application's dependency list offers it (the trusted platform assemblies).
/// </summary>
internal static class ClientAssemblies
{
    /// <summary>The file of the client's assembly with that simple name, or null when the client has none.</summary>
    public static string? FindFile(string simpleName)
    {
        foreach (var assembly in AssemblyLoadContext.Default.Assemblies)
        {
            if (!assembly.IsDynamic && assembly.Location.Length > 0 && assembly.GetName().Name == simpleName)
            {
                return assembly.Location;
            }
        }
        var trusted = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "";
        foreach (var path in trusted.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (string.Equals(Path.GetFileNameWithoutExtension(path), simpleName, StringComparison.OrdinalIgnoreCase))
            {
                return path;
            }
        }
        return null;
    }
}
