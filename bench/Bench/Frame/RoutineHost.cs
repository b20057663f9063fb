using System.Collections;
using Tidepool.Engine;
using Tidepool.Engine.Routines;

namespace Tidepool.Bench.Frame;

/// <summary>A component with no per-frame callbacks that runs routines waiting a very long time.</summary>
public sealed class RoutineHost : Component
{
    /// <summary>Long enough that no wait ends during any run.</summary>
    public const float WaitLength = 1e6f;

    public void StartLongWait() => StartRoutine(LongWait());

    private static IEnumerator LongWait()
    {
        yield return new WaitSeconds(WaitLength);
    }
}
