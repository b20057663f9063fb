using System.Reflection;
using System.Runtime.Loader;

namespace Tidepool.Engine.Device;

/// <summary>
/// Holds the hot-loaded code. A reference to another hot-loaded assembly binds to it; everything else (the
/// framework, the engine, the base library) comes from the client's default context, so types are shared.
/// </summary>
internal sealed class HotCodeLoadContext() : AssemblyLoadContext("hot code", isCollectible: false)
{
    protected override Assembly? Load(AssemblyName assemblyName) =>
        Assemblies.FirstOrDefault(loaded => loaded.GetName().Name == assemblyName.Name);
}
