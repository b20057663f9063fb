using System.Diagnostics;

namespace Tidepool.Orvik.Tests.FirstScreen;

/// <summary>Chromium without a window, reading a page as a person's browser would show it.</summary>
internal static class HeadlessChromium
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>"chromium" from CHROMIUM or PATH; none when it is not installed.</summary>
    public static string? Find() =>
        Environment.GetEnvironmentVariable("CHROMIUM") is { Length: > 0 } given
            ? given
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
                .Select(folder => Path.Combine(folder, "chromium"))
                .FirstOrDefault(File.Exists);

    /// <summary>The page's document after it loaded and ran its scripts.</summary>
    public static string DumpDom(string executable, string url)
    {
        var profile = Directory.CreateTempSubdirectory("chromium-profile-").FullName;
        try
        {
            var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            string[] flags =
            [
                "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile,
            ];
            foreach (var flag in flags)
            {
                start.ArgumentList.Add(flag);
            }
            // Chromium refuses to start as root with its sandbox on; only then is it turned off.
            if (Environment.IsPrivilegedProcess)
            {
                start.ArgumentList.Add("--no-sandbox");
            }
            start.ArgumentList.Add("--dump-dom");
            start.ArgumentList.Add(url);
            using var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var document = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"chromium did not finish reading {url}");
            }
            return document.GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
