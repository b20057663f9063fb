namespace Tidepool.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part of the picture, by <see cref="Image.FillAmount"/>, as for a progress bar.</summary>
    Filled,
}
