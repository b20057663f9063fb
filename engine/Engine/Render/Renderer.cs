using Tidepool.Engine.Assets;

namespace Tidepool.Engine.Render;

/// <summary>
/// Something the cameras draw in the 3-D world while it is enabled. Its material's render queue orders drawing
/// (<see cref="RenderQueues"/>); without a material it draws in the geometry queue.
/// </summary>
public abstract class Renderer : Component
{
    public Material? Material { get; set; }

    public int RenderQueue => Material?.RenderQueue ?? RenderQueues.Geometry;

    /// <summary>When it was last enabled among the player's renderers; orders renderers of one queue.</summary>
    internal long EnableOrder { get; set; }

    /// <summary>Draws between the camera's BeginView and EndView.</summary>
    internal abstract void Draw(IRenderer renderer);

    protected internal override void OnEnable() => Player.Rendering.Register(this);

    protected internal override void OnDisable() => Player.Rendering.Unregister(this);
}
