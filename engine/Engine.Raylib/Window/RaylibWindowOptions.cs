namespace Tidepool.Engine.Raylib;

/// <summary>What makes the client's window a desktop game's: its icon, its remembered place, and where it reports.</summary>
public sealed record RaylibWindowOptions
{
    /// <summary>Where the window's place is kept between runs; without one it always opens at the default size, centred.</summary>
    public WindowPlaceFile? PlaceFile { get; init; }

    /// <summary>The window's icon as PNG bytes.</summary>
    public byte[]? IconPng { get; init; }

    /// <summary>Where notes about the window go (a stored place that could not be used, a broken icon).</summary>
    public DebugLog? Log { get; init; }
}
