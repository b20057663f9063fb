using Tidepool.Engine;
namespace Tidepool.Bench.Frame;

/// <summary>A component whose per-frame callback does nothing, so a frame measures only the loop.</summary>
public sealed class EmptyUpdate : Component
{
    protected override void OnUpdate()
    {
    }
}
