namespace Tidepool.Engine.UI;

/// <summary>The edge a filled image grows from.</summary>
public enum FillOrigin
{
    /// <summary>The left edge for a horizontal fill, the bottom edge for a vertical one.</summary>
    Start,

    /// <summary>The right edge for a horizontal fill, the top edge for a vertical one.</summary>
    End,
}
