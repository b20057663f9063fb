/*
 * Keeps error reports in SQLite through two helpers: Execute for statements without a result and
 * Query for reading rows. Open is the only way to get an instance, so the table exists before Add,
 * List or Find can run. The instance holds nothing but the connection string, and each helper call
 * opens and disposes its own connection. Times are stored as text in TimeFormat, which both the
 * sorting and the reading back depend on.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tidepool.ReportServer.Collector;

/// <summary>
/// The reports in one SQLite file, one row per hash: a repeated report raises the count and the last time and
/// keeps the latest client version and device. Safe from any thread (each call has its own connection).
/// </summary>
public sealed class ReportStore
{
    /// <summary>
    /// Fixed width, in UTC and with the largest unit first, so the text order used by ORDER BY
    /// last_seen is also the time order. Seven fraction digits are single ticks, so nothing is lost
    /// when a time is read back.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    private readonly string _connectionString;

    private ReportStore(string connectionString) => _connectionString = connectionString;

    /// <summary>Opens the file, creating it and its table when missing.</summary>
    /// <exception cref="SqliteException">The file is not a database or cannot be written.</exception>
    public static ReportStore Open(string path)
    {
        // Made absolute once, so later connections reach the same file even if the working
        // directory changes.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // With pooling off, disposing a connection really closes it instead of keeping the file
        // open.
        var store = new ReportStore(new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        store.Execute("""
            CREATE TABLE IF NOT EXISTS reports (
                hash TEXT PRIMARY KEY,
                count INTEGER NOT NULL,
                first_seen TEXT NOT NULL,
                last_seen TEXT NOT NULL,
                client_version TEXT NOT NULL,
                device TEXT NOT NULL,
                summary TEXT NOT NULL,
                stack_trace TEXT NOT NULL)
            """, null);
        return store;
    }

    /// <summary>
    /// Insert and update are one statement, so two threads adding the same hash cannot lose a count
    /// between a read and a write. A hash seen twice ends with count 2 and the second time as
    /// last_seen, while first_seen, summary and stack_trace stay from the first.
    /// </summary>
    public void Add(ReceivedReport report, DateTimeOffset now)
    {
        Execute("""
            INSERT INTO reports (hash, count, first_seen, last_seen, client_version, device, summary, stack_trace)
            VALUES ($hash, 1, $now, $now, $version, $device, $summary, $stack)
            ON CONFLICT (hash) DO UPDATE SET
                count = count + 1, last_seen = $now, client_version = $version, device = $device
            """, command =>
        {
            command.Parameters.AddWithValue("$hash", report.Hash);
            command.Parameters.AddWithValue("$now", now.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
            command.Parameters.AddWithValue("$version", report.ClientVersion);
            command.Parameters.AddWithValue("$device", report.Device);
            command.Parameters.AddWithValue("$summary", report.Summary);
            command.Parameters.AddWithValue("$stack", report.StackTrace);
        });
    }

    /// <summary>Every hash's reports, the most recently seen first.</summary>
    public List<StoredReport> List() => Query("SELECT * FROM reports ORDER BY last_seen DESC, hash", null);

    /// <summary>
    /// The primary key allows at most one row, and null means none. The comparison is
    /// case-sensitive, so the hash must be in upper case, as the collector's route makes it.
    /// </summary>
    public StoredReport? Find(string hash) =>
        Query("SELECT * FROM reports WHERE hash = $hash", command => command.Parameters.AddWithValue("$hash", hash)).SingleOrDefault();

    private void Execute(string sql, Action<SqliteCommand>? bind)
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        bind?.Invoke(command);
        command.ExecuteNonQuery();
    }

    private List<StoredReport> Query(string sql, Action<SqliteCommand>? bind)
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        bind?.Invoke(command);
        using var reader = command.ExecuteReader();
        var reports = new List<StoredReport>();
        while (reader.Read())
        {
            // Columns are looked up by name, so their order in the table does not matter, but a
            // query passed here must return all eight.
            reports.Add(new StoredReport(
                reader.GetString(reader.GetOrdinal("hash")),
                reader.GetInt64(reader.GetOrdinal("count")),
                ParseTime(reader.GetString(reader.GetOrdinal("first_seen"))),
                ParseTime(reader.GetString(reader.GetOrdinal("last_seen"))),
                reader.GetString(reader.GetOrdinal("client_version")),
                reader.GetString(reader.GetOrdinal("device")),
                reader.GetString(reader.GetOrdinal("summary")),
                reader.GetString(reader.GetOrdinal("stack_trace"))));
        }
        return reports;
    }

    /// <summary>
    /// The quoted 'Z' is plain text to the parser and sets no zone; without AssumeUniversal the
    /// time would be taken as local.
    /// </summary>
    private static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.ParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
}
