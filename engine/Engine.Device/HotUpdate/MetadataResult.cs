namespace Tidepool.Engine.Device;

/// <summary>The outcome of <see cref="HotUpdateRuntime.RegisterMetadata"/>; the numbers are part of the contract.</summary>
public enum MetadataResult
{
    Ok = 0,

    /// <summary>Not a readable assembly image, or one that does not match the client's assembly in the mode asked.</summary>
    BadImage = 1,

    /// <summary>Reserved for image kinds the runtime cannot take; no check gives it at present.</summary>
    NotImplemented = 2,

    /// <summary>No assembly of the image's name is compiled into the client.</summary>
    AotAssemblyNotFound = 3,

    /// <summary>The image names an assembly that was itself loaded as hot code.</summary>
    OnlyAotAssemblies = 4,

    /// <summary>Metadata for this assembly was registered before.</summary>
    AlreadyLoaded = 5,

    InvalidMode = 6,
}
