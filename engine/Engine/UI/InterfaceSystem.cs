using Tidepool.Engine.Input;
using Tidepool.Engine.Render;

namespace Tidepool.Engine.UI;

/// <summary>The interface pass of a frame: pointer routing to interface components, then drawing every canvas.</summary>
public sealed class InterfaceSystem
{
    internal InterfaceSystem(Player player)
    {
        Player = player;
    }

    public Player Player { get; }

    internal void RunPass(IRenderer renderer, InputState input)
    {
    }
}
