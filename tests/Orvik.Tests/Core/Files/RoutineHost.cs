using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Core.Files;

/// <summary>A bare component to run routines on.</summary>
internal sealed class RoutineHost : Component
{
    public static RoutineHost On(Player player) => player.CreateObject("routine host").AddComponent<RoutineHost>();
}
