using System.Diagnostics;
using System.Security.Cryptography;

namespace Tidepool.Bench.Update;

/// <summary>A reference for the breakdown: how long the MD5 of one file's bytes takes in memory, on one thread.</summary>
public static class HashReference
{
    public static double SecondsPerFile(int fileSize)
    {
        var bytes = new byte[fileSize];
        new Random(fileSize).NextBytes(bytes);
        var repeats = Math.Max(1, (64 * 1024 * 1024) / fileSize);
        var seconds = new List<double>();
        for (var round = 0; round < 4; round++)
        {
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < repeats; i++)
            {
                MD5.HashData(bytes);
            }
            seconds.Add(Stopwatch.GetElapsedTime(started).TotalSeconds / repeats);
        }
        return Runs.Median(seconds.Skip(1));
    }
}
