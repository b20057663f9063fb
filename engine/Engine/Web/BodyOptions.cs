namespace Tidepool.Engine.Web;

/// <summary>What a request does with its body: keep it in memory or save it to a file, and whether to hash it.</summary>
internal readonly record struct BodyOptions(string? FilePath, bool ComputeMd5)
{
    /// <summary>True when the body does not simply stay in memory as it came: it goes to a file, or through the digest.</summary>
    public bool NeedsSink => FilePath is not null || ComputeMd5;
}
