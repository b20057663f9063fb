/*
 * Checks how StartupCompiling.RecordIsCurrent judges a record by comparing its last write time
 * with that of the client's file. Each case gets its own temporary folder, because xUnit makes a
 * new instance per case and disposes it afterwards.
 */
using Tidepool.Client.StartupSpeed;

namespace Tidepool.Client.Tests.StartupSpeed;

public sealed class StartupCompilingTests : IDisposable
{
    /// <summary>
    /// A fixed time, so the two stamps differ by exactly the minutes of the row: -10 puts the
    /// record at 11:50, and 0 makes both equal, which does not count as later.
    /// </summary>
    private static readonly DateTime s_built = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Directory.CreateTempSubdirectory("tidepool-record-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Minutes of the record's time after the client's; null: no record.
    [Theory]
    [InlineData(10, true)]
    [InlineData(-10, false)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void The_record_is_current_only_when_written_after_the_client_was(int? recordMinutesAfter, bool current)
    {
        var client = Path.Combine(_folder, "Tidepool.Client.dll");
        File.WriteAllText(client, "code");
        File.SetLastWriteTimeUtc(client, s_built);
        if (recordMinutesAfter is { } minutes)
        {
            var record = Path.Combine(_folder, StartupCompiling.ProfileFileName);
            File.WriteAllText(record, "record");
            File.SetLastWriteTimeUtc(record, s_built.AddMinutes(minutes));
        }

        Assert.Equal(current, StartupCompiling.RecordIsCurrent(_folder, client));
    }

    [Fact]
    public void A_client_whose_code_has_no_file_always_writes_its_record()
    {
        File.WriteAllText(Path.Combine(_folder, StartupCompiling.ProfileFileName), "record");

        // The record does exist here, so the answer is due to the empty client path.
        Assert.False(StartupCompiling.RecordIsCurrent(_folder, ""));
    }
}
