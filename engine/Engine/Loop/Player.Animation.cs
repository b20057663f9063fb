using Tidepool.Engine.Animation;

namespace Tidepool.Engine;

public sealed partial class Player
{
    /// <summary>The live animators; advanced after the per-frame updates, before the tweens.</summary>
    public AnimatorSystem Animators => field ??= new(Time);
}
