using Tidepool.Engine.Pool;

namespace Tidepool.Engine;

public sealed partial class Player
{
    /// <summary>Named pools of spawned objects.</summary>
    public PoolRegistry Pools => field ??= new(this);
}
