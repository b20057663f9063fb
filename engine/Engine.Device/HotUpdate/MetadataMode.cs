namespace Tidepool.Engine.Device;

/// <summary>How closely a metadata image must match the client's own assembly of that name.</summary>
public enum MetadataMode
{
    /// <summary>The image is the client's assembly itself: the same module version id.</summary>
    Exact = 0,

    /// <summary>The image holds at least every type and method name of the client's assembly.</summary>
    Superset = 1,
}
