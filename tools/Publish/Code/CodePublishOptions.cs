namespace Tidepool.Publish.Code;

/// <summary>What the code publish takes: the built game assembly, where to write, which metadata images, which key.</summary>
public sealed class CodePublishOptions
{
    public const string GameAssemblyName = "GameLogic";

    /// <summary>The metadata images a publish ships unless told otherwise.</summary>
    public static readonly IReadOnlyList<string> DefaultMetadataAssemblies = ["Orvik"];

    /// <summary>The built GameLogic.dll; the metadata images are taken from the client assemblies beside it.</summary>
    public required string AssemblyPath { get; init; }

    /// <summary>The resource folder that receives "Hotload/".</summary>
    public required string OutputFolder { get; init; }

    /// <summary>Simple names of the client assemblies whose images ship as metadata images.</summary>
    public IReadOnlyList<string> MetadataAssemblies { get; init; } = DefaultMetadataAssemblies;

    /// <summary>The resource version the images are signed for; the tree publish signs them again for the version it publishes.</summary>
    public int ResourceVersion { get; init; } = 1;

    /// <summary>The folder holding the signing key; made with a new key on first use.</summary>
    public string KeyFolder { get; init; } = SigningKey.DefaultFolder;
}
