/*
 * Times a bare read of the file and then MD5 over as many bytes from one reused buffer, and
 * returns both rates as a sentence that Md5Benchmark appends to its report when its goal is
 * missed.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Tidepool.Bench.Update;

namespace Tidepool.Bench.Crypto;

/// <summary>Splits a file hash into its two halves, reading the file and hashing bytes already in memory, to show where time goes.</summary>
public static class Md5Breakdown
{
    private const int ChunkSize = 1 << 20;

    public static string Describe(string path, long fileSize)
    {
        var buffer = new byte[ChunkSize];
        var started = Stopwatch.GetTimestamp();
        using (var file = File.OpenRead(path))
        {
            while (file.Read(buffer) > 0)
            {
            }
        }
        var readSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;

        started = Stopwatch.GetTimestamp();
        using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5))
        {
            // Hashes the same 1 MiB each time, so no file access is timed; 256 passes stand for a
            // 256 MiB file. A size that is a multiple of the chunk keeps the bytes hashed equal to
            // the bytes the rate counts.
            for (long done = 0; done < fileSize; done += ChunkSize)
            {
                hash.AppendData(buffer);
            }
            hash.GetHashAndReset();
        }
        var hashSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return $"Where time goes: reading the file alone {Runs.Number(fileSize / 1e6 / readSeconds, "0")} MB/s, "
            + $"hashing bytes in memory alone {Runs.Number(fileSize / 1e6 / hashSeconds, "0")} MB/s.";
    }
}
