namespace Tidepool.Engine.Text;

/// <summary>
/// One character placed by <see cref="TextLayout"/>: the pen position and baseline, in pixels from the
/// box's top-left corner with y growing downward.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, FontFace Face, float X, float Baseline);
