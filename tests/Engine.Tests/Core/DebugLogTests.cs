/*
 * Checks that the log delivers each message twice, as an event with kind, text and stack trace and
 * as one printed console line. The first test sends a message down each channel and compares both
 * views; the second checks that subscribers are isolated from one another.
 */
namespace Tidepool.Engine.Tests.Core;

public class DebugLogTests
{
    [Fact]
    public void Every_channel_reaches_the_event_with_its_kind_and_a_stack_trace_and_prints_one_line()
    {
        var console = new StringWriter();
        var log = new DebugLog(console);
        var messages = new List<LogMessage>();
        log.MessageLogged += messages.Add;

        log.Info("plain");
        log.Warning("careful");
        // The event keeps the real line break, while the console shows it as a backslash and an n
        // so that the message stays on one line.
        log.Error("two\nlines");
        // A condition that holds logs nothing, so six calls leave five messages.
        log.Assert(true, "never");
        log.Assert(false, "broken rule");
        log.Exception(Thrown());

        Assert.Equal([LogKind.Log, LogKind.Warning, LogKind.Error, LogKind.Assert, LogKind.Exception], messages.Select(m => m.Kind));
        Assert.Equal("two\nlines", messages[2].Message);
        Assert.All(messages, m => Assert.False(string.IsNullOrWhiteSpace(m.StackTrace)));
        Assert.Contains(nameof(Thrown), messages[4].StackTrace);
        Assert.Equal(
            ["plain", "Warning: careful", "Error: two\\nlines", "Assert: broken rule", "Exception: InvalidOperationException: kaput"],
            console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_others()
    {
        var log = new DebugLog(TextWriter.Null);
        var heard = 0;
        // The failing subscriber is added first, so the count stays 0 if its exception ends the
        // delivery.
        log.MessageLogged += _ => throw new InvalidOperationException("subscriber broke");
        log.MessageLogged += _ => heard++;
        log.Warning("x");
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// Throws and catches, because an exception that was never thrown has no stack trace to look
    /// for this method's name in.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("kaput");
        }
        catch (InvalidOperationException error)
        {
            return error;
        }
    }
}
