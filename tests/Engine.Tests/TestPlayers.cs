using Tidepool.Engine.Loop;

namespace Tidepool.Engine.Tests;

/// <summary>Headless players with stepped time and a quiet console.</summary>
internal static class TestPlayers
{
    public static Player Stepped(double step = 1.0 / 60, PlayerSetup? setup = null) =>
        new((setup ?? new PlayerSetup()) with { TimeSource = new SteppedTimeSource(step), Console = TextWriter.Null });
}
