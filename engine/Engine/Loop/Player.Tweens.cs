using Tidepool.Engine.Tween;

namespace Tidepool.Engine;

public sealed partial class Player
{
    /// <summary>Code tweens of positions, rotations, scales and values; advanced after the per-frame updates.</summary>
    public TweenSystem Tweens => field ??= new(Time, Log);
}
