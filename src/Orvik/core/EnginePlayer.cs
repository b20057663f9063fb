using Tidepool.Engine;

namespace Orvik;

/// <summary>The player the framework runs on: the one running in this flow of execution.</summary>
internal static class EnginePlayer
{
    public static Player Current => Player.Current ?? throw new InvalidOperationException("The framework needs a running player, and none is running.");
}
