namespace Tidepool.Engine.Device;

/// <summary>Where an entry's bytes lie: read <paramref name="Size"/> bytes of the file at <paramref name="Offset"/>.</summary>
public sealed record AssetLocation(string FilePath, long Offset, long Size);
