namespace Tidepool.Engine.Render;

/// <summary>
/// A picture the player draws into instead of the screen: a colour buffer of a pixel size with an optional depth
/// buffer. The back end makes its GPU copy on first use and frees it when the texture is released.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depthBits = 0, bool bilinear = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Bilinear = bilinear;
    }

    public int Width { get; }

    public int Height { get; }

    public int DepthBits { get; }

    public bool Bilinear { get; }

    /// <summary>True once released; a released texture is never drawn into again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Raised once when the texture is released, so the back end frees its GPU copy.</summary>
    internal event Action<RenderTexture>? Released;

    public void Release()
    {
        if (!IsReleased)
        {
            IsReleased = true;
            Released?.Invoke(this);
        }
    }

    public override string ToString() => $"render texture {Width}x{Height}";
}
