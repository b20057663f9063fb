#pragma warning disable IDE1006 // The fields are named as the keys of Hotload.config.

namespace Hotload_Splash_AOT;

/// <summary>The contents of "Hotload/Hotload.config": which images to load, each list in load-start order.</summary>
public class Hotload_Config
{
    /// <summary>Simple names of the code packages.</summary>
    public List<string> hotUpdateAssemblies = [];

    /// <summary>Simple names of the metadata images for assemblies compiled into the client.</summary>
    public List<string> AOTMetaAssemblyNames = [];
}
