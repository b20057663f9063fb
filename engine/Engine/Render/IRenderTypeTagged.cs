namespace Tidepool.Engine.Render;

/// <summary>A component that gives its object's drawing a render type, which replacement shaders select by.</summary>
public interface IRenderTypeTagged
{
    string RenderType { get; }
}
