/*
 * Checks that a command-line tool is usable by running it once, as CurlRun does with curl's
 * version option.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Tidepool.Bench.Update;

/// <summary>Runs an external program to its end; true when it started and exited with 0.</summary>
public static class ExternalTool
{
    public static bool Succeeds(string program, string argument)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, argument)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return false;
            }
            // Drained before waiting, because a child blocked on a full output pipe would never
            // exit.
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            // Process.Start throws this when the program cannot be found.
            return false;
        }
    }
}
