/*
 * Checks the per-category files that FilePrinting switches on: the form of a line, when a file is
 * created and what happens when it cannot be. Each test calls Configure, which replaces the device
 * by one whose package ships the given log.config and reloads Log. The test then logs and looks at
 * the file, the recorded engine messages or both.
 */
using System.Text.RegularExpressions;
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Core.Logging;

public sealed class LogFileTests : IDisposable
{
    private TestDevice _device = new();

    public void Dispose()
    {
        Log.ResetToDefaults();
        _device.Dispose();
    }

    /// <summary>A device whose package ships the given log.config.</summary>
    private void Configure(string logConfig, Action<string>? prepare = null)
    {
        // The old device has to go first: its Dispose resets the shared framework state and would
        // wipe what the new one sets up.
        _device.Dispose();
        _device = new TestDevice("android", new Dictionary<string, string> { [Log.CONFIG_FILE_NAME] = logConfig });
        // Runs before Reload, so a test can put leftovers in the data folder before a logger opens
        // its file.
        prepare?.Invoke(_device.PersistentData);
        Log.Reload();
        _device.Messages.Clear();
    }

    private string LogFile(string category) =>
        Path.Combine(_device.PersistentData, Logger.OUTPUT_DIRECTORY_NAME, $"{category}.{Logger.OUTPUT_FILE_EXTENSION}");

    private static string[] ReadWhileOpen(string path)
    {
        // The logger still has the file open for writing, so the reader must share write and
        // delete access to open it as well.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void File_printing_writes_each_printed_line_at_once_with_its_level_and_time()
    {
        Configure("[Net]\nFilePrinting = on\nMinLevel = Info\n", data =>
        {
            Directory.CreateDirectory(Path.Combine(data, Logger.OUTPUT_DIRECTORY_NAME));
            File.WriteAllText(Path.Combine(data, Logger.OUTPUT_DIRECTORY_NAME, "Net.log"), "left from the last run\n");
        });
        Log.Net.Debug("dropped");
        Log.Net.Info("connected to {0}", "server");
        Log.Net.Warning("slow");
        Log.Net.Error("lost {braces}");

        var lines = ReadWhileOpen(LogFile("Net"));
        // Three lines, so the text left from the last run was replaced and the Debug line was
        // dropped.
        Assert.Equal(3, lines.Length);
        // A level letter, the time with seven decimals, then the message without the category
        // name.
        var pattern = new Regex(@"^([IWE]) \d\d:\d\d:\d\d\.\d{7} (.*)$");
        Assert.Equal(
            [("I", "connected to server"), ("W", "slow"), ("E", "lost {braces}")],
            lines.Select(line => pattern.Match(line)).Select(m => (m.Groups[1].Value, m.Groups[2].Value)));
        // The section does not switch on ConsolePrinting, so nothing goes to the engine log.
        Assert.Empty(_device.Messages);
    }

    [Fact]
    public void Categories_without_file_printing_write_no_file()
    {
        Configure("[Net]\nConsolePrinting = true\n");
        Log.Net.Info("console only");
        Log.System.Info("defaults print to the console only");
        Assert.False(Directory.Exists(Path.Combine(_device.PersistentData, Logger.OUTPUT_DIRECTORY_NAME)));
        // One line from Net and one from System; neither creates the output folder.
        Assert.Equal(2, _device.Messages.Count);
    }

    [Fact]
    public void Forced_categories_write_their_file_when_asked()
    {
        // The section does not mention the console, yet the forced category prints there as well
        // as to its file.
        Configure("[TempDebug]\nFilePrinting = true\n");
        Log.TempDebug.Debug("forced");
        Assert.EndsWith(" forced", Assert.Single(ReadWhileOpen(LogFile("TempDebug"))));
        Assert.Equal(["[TempDebug] forced"], _device.Lines(LogKind.Log));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_once_and_the_console_goes_on()
    {
        // A plain file with the folder's name makes it impossible to create the log file. Two
        // messages lead to one exception line, so the logger does not report the failure again.
        Configure("[Net]\nFilePrinting = on\nConsolePrinting = on\n", data =>
            File.WriteAllText(Path.Combine(data, Logger.OUTPUT_DIRECTORY_NAME), "a file where the folder should be"));
        Log.Net.Info("one");
        Log.Net.Info("two");
        Assert.Single(_device.Lines(LogKind.Exception));
        Assert.Equal(["[Net] one", "[Net] two"], _device.Lines(LogKind.Log));
    }
}
