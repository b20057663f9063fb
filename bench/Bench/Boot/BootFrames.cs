namespace Tidepool.Bench.Boot;

/// <summary>
/// How many frames a warm boot runs before it loads the game's code and asks for "Main": the smallest frame budget
/// (--frames N) whose run still writes that line, found by halving.
/// </summary>
internal static class BootFrames
{
    private const int MostFrames = 512;

    /// <returns>The frame count, or null when even the largest budget does not get there.</returns>
    public static int? ToMainEntrance(ClientRuns runs, string dataFolder)
    {
        if (!Reaches(runs, dataFolder, MostFrames))
        {
            return null;
        }
        var (low, high) = (0, MostFrames);
        while (high - low > 1)
        {
            var middle = (low + high) / 2;
            (low, high) = Reaches(runs, dataFolder, middle) ? (low, middle) : (middle, high);
        }
        return high;
    }

    private static bool Reaches(ClientRuns runs, string dataFolder, int frames) =>
        runs.Limited(dataFolder, frames).LineAt(BootMilestones.MainEntrance) is not null;
}
