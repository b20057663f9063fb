namespace Tidepool.Engine.Web;

/// <summary>What a request does with its body: keep it in memory or save it to a file, and whether to hash it.</summary>
internal readonly record struct BodyOptions(string? FilePath, bool ComputeMd5)
{
    /// <summary>True when work beyond copying into memory happens per chunk, so it pays to do it on a second thread.</summary>
    public bool WorthPipelining => FilePath is not null || ComputeMd5;
}
