using Tidepool.Engine.Render;

namespace Tidepool.Engine;

public sealed partial class Player
{
    /// <summary>Cameras and the shapes they draw in the render step, under the interface.</summary>
    public RenderSystem Rendering { get; } = new();
}
