using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Cli;

/// <summary>Shows progress as one line rewritten in place on a terminal, or as plain lines when the output is redirected.</summary>
internal sealed class ProgressPrinter(TextWriter output, bool terminal) : IProgress<PublishProgress>
{
    private const int MaxWidth = 79;
    private int _shown;

    public void Report(PublishProgress value)
    {
        var line = $"{value.Stage} {value.Done}/{value.Total} {value.FileName}";
        if (!terminal)
        {
            output.WriteLine(line);
            return;
        }
        if (line.Length > MaxWidth)
        {
            line = line[..(MaxWidth - 3)] + "...";
        }
        output.Write("\r" + line.PadRight(_shown));
        _shown = line.Length;
        output.Flush();
    }

    /// <summary>Ends the line being rewritten, so what follows starts on a line of its own.</summary>
    public void Finish()
    {
        if (terminal && _shown > 0)
        {
            output.WriteLine();
            _shown = 0;
        }
    }
}
