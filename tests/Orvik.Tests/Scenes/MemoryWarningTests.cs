/*
 * Checks how SceneMgr turns a low memory message into a severity, and what that severity clears.
 * Time comes from a SteppedTimeSource that the tests advance by hand, and the outcome is read from
 * the logged lines and the static AssetCache.
 */
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Scenes;

public sealed class MemoryWarningTests : IDisposable
{
    private const string ClearingLine = "[Scene] Clearing Caches; this will force assets to be reloaded off disk and may be slow! ";

    private readonly SceneTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// A numeric message is the severity itself; "low" takes it from the time elapsed, so 0.25 s
    /// gives 15, 1 s gives 10 and 10 s gives 0. In these rows 10 and above log the clearing line,
    /// yet only 20 empties the cache, persistent entries included.
    /// </summary>
    [Theory]
    [InlineData("20", 10.0, 20, true, false)]
    [InlineData("15", 10.0, 15, true, true)]
    [InlineData("3", 10.0, 3, false, true)]
    [InlineData("low", 1.0, 10, true, true)]
    [InlineData("low", 0.25, 15, true, true)]
    [InlineData("low", 10.0, 0, false, true)]
    [InlineData("low", 121.0, 10, true, true)]
    public void The_severity_decides_what_is_cleared(string message, double secondsAfterStart, int severity, bool clears, bool cacheKept)
    {
        AssetCache.Add("ui", "persistent", true, new object());
        AssetCache.Add("ui", "plain", false, new object());
        ((SteppedTimeSource)_device.Player.Time.Source).Advance(secondsAfterStart);

        SceneMgr.LowMemoryWarning(message);

        Assert.Contains(_device.Lines, l => l.StartsWith($"[Scene] receiving low memory warning {severity} ", StringComparison.Ordinal));
        Assert.Equal(clears ? [ClearingLine + severity] : [], _device.Warnings.Where(l => l.StartsWith(ClearingLine, StringComparison.Ordinal)));
        Assert.Equal(cacheKept, AssetCache.HasItem("ui", "persistent"));
        Assert.Equal(cacheKept, AssetCache.HasItem("ui", "plain"));
    }

    [Fact]
    public void The_timing_rule_counts_from_the_last_warning_acted_upon()
    {
        var clock = (SteppedTimeSource)_device.Player.Time.Source;
        var severities = new List<int>();
        // Severity 0 does not move the reference: had the warning at 20 done so, the one at 21
        // would come 1 s later and give 10.
        foreach (var (at, message) in new[] { (10.0, "20"), (10.25, "low"), (11.0, "low"), (20.0, "low"), (21.0, "low") })
        {
            clock.Advance(at - clock.Now);
            SceneMgr.LowMemoryWarning(message);
            var line = _device.Lines.Last(l => l.StartsWith("[Scene] receiving low memory warning ", StringComparison.Ordinal));
            // Split by spaces, the severity follows five words, so it has index 5.
            severities.Add(int.Parse(line.Split(' ')[5]));
        }

        // 10.25 is 0.25 s after the warning at 10; 11 is 0.75 s after 10.25; 20 and 21 are 9 and 10 s after 11.
        Assert.Equal([20, 15, 10, 0, 0], severities);
    }
}
