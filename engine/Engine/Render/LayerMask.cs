namespace Tidepool.Engine.Render;

/// <summary>Sets of the 32 object layers as bit masks: layer n is bit n.</summary>
public static class LayerMask
{
    public const int Everything = -1;

    public static int Of(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
