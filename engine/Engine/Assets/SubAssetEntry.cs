namespace Tidepool.Engine.Assets;

/// <summary>A sprite cut from a texture asset: its name and pixel rectangle, y pointing down from the top row.</summary>
public sealed record SubAssetEntry(string Name, int X, int Y, int Width, int Height);
