namespace Tidepool.Engine.Text;

/// <summary>How text is set: its fonts and size, where it sits in its box, and how lines break and stack.</summary>
/// <param name="PixelSize">Pixels per em.</param>
/// <param name="Wrap">Break lines that would pass the box's right edge.</param>
/// <param name="LineSpacing">Factor applied to the primary face's line height.</param>
public readonly record struct TextStyle(
    FontChain Fonts,
    float PixelSize,
    TextAlignment Alignment = TextAlignment.UpperLeft,
    bool Wrap = false,
    float LineSpacing = 1f);
