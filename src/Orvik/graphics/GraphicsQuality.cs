namespace Orvik;

/// <summary>The render quality tiers.</summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}
