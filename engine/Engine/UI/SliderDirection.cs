namespace Tidepool.Engine.UI;

/// <summary>The way a slider's value grows across the screen.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
