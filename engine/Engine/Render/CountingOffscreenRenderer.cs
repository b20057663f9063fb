namespace Tidepool.Engine.Render;

/// <summary>Accepts offscreen drawing without a GPU and counts it, for back ends that draw nothing.</summary>
public sealed class CountingOffscreenRenderer : IOffscreenRenderer
{
    /// <summary>Targets begun since the counts were last reset.</summary>
    public int Targets { get; private set; }

    /// <summary>Shader passes drawn since the counts were last reset.</summary>
    public int Passes { get; private set; }

    /// <summary>The last pass drawn to the screen, or -1.</summary>
    public int LastScreenPass { get; private set; } = -1;

    public void BeginTarget(RenderTexture target, Color clear) => Targets++;

    public void EndTarget()
    {
    }

    public void Blit(RenderTexture source, RenderTexture? destination, EffectMaterial material, int pass, Rect? region = null)
    {
        Passes++;
        if (destination is null)
        {
            LastScreenPass = pass;
        }
    }

    public void ResetCounts()
    {
        Targets = 0;
        Passes = 0;
        LastScreenPass = -1;
    }
}
