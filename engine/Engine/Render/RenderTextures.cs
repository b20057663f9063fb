namespace Tidepool.Engine.Render;

/// <summary>
/// Temporary render textures by size, reused from frame to frame: one taken and given back each frame costs no new
/// GPU buffer. Those unused for a few frames are released. Main thread only.
/// </summary>
public sealed class RenderTextures
{
    private const int UnusedFramesBeforeRelease = 3;

    private readonly List<(RenderTexture Texture, int FreedAtFrame)> _free = [];
    private readonly FrameTime _time;

    internal RenderTextures(FrameTime time) => _time = time;

    /// <summary>Textures given out and not yet given back.</summary>
    public int InUse { get; private set; }

    /// <summary>Textures kept for reuse.</summary>
    public int Free => _free.Count;

    public RenderTexture GetTemporary(int width, int height)
    {
        ReleaseStale();
        for (var i = 0; i < _free.Count; i++)
        {
            var texture = _free[i].Texture;
            if (texture.Width == width && texture.Height == height)
            {
                _free.RemoveAt(i);
                InUse++;
                return texture;
            }
        }
        InUse++;
        return new RenderTexture(width, height);
    }

    public void ReleaseTemporary(RenderTexture texture)
    {
        InUse--;
        _free.Add((texture, _time.FrameCount));
    }

    private void ReleaseStale()
    {
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_time.FrameCount - _free[i].FreedAtFrame > UnusedFramesBeforeRelease)
            {
                _free[i].Texture.Release();
                _free.RemoveAt(i);
            }
        }
    }
}
