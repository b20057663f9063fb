/*
 * Checks the error reporter end to end: messages go into the player's log, the reporter uploads
 * them, and the tests read back what a local collector stored. ReporterDevice sets up the player,
 * reporter, console and collector, and its FinishUploads runs frames until the reporter is no
 * longer busy; stored reports are read after that call. The tests cover which kinds are sent, how
 * repeats are suppressed, the escaping of the report document, uploads that cannot start and
 * messages from other threads.
 */
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Core.Errors;

public class ErrorReporterTests
{
    private const string Uncaught = "[System] Uncaught Exception!";

    // Which kinds are reported under which client variables; an exception is always printed as uncaught once,
    // and that Error line is itself reported only when errors are.
    [Theory]
    [InlineData("", LogKind.Exception, 1)]
    [InlineData("", LogKind.Error, 0)]
    [InlineData("", LogKind.Assert, 0)]
    [InlineData("", LogKind.Warning, 0)]
    [InlineData("", LogKind.Log, 0)]
    [InlineData("SendErrors = true", LogKind.Error, 1)]
    [InlineData("SendAsserts = true", LogKind.Assert, 1)]
    [InlineData("SendAsserts = true", LogKind.Error, 0)]
    [InlineData("SendExceptions = false", LogKind.Exception, 0)]
    [InlineData("SendExceptions = false\nSendErrors = true", LogKind.Exception, 1)]
    [InlineData("SendErrors = true", LogKind.Exception, 2)]
    public void The_client_variables_choose_which_kinds_are_reported(string variables, LogKind kind, int reports)
    {
        using var device = new ReporterDevice(variables);

        Log(device.Player.Log, kind, "something went wrong");
        device.FinishUploads();

        // With SendErrors on, an exception gives two reports, its own and that of the "Uncaught
        // Exception" Error line it causes. With SendExceptions off as well, that line alone is
        // left, hence 1.
        Assert.Equal(reports, device.Collector.Store.List().Count);
        Assert.Equal(kind == LogKind.Exception ? 1 : 0, device.Lines(LogKind.Error).Count(l => l.StartsWith(Uncaught, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_same_exception_twice_gives_one_upload_and_one_uncaught_line_and_busy_ends_with_the_upload()
    {
        using var device = new ReporterDevice();
        // One object is logged twice, so message and stack trace are identical both times.
        var error = Thrown(new InvalidOperationException("the game broke"));

        device.Player.Log.Exception(error);
        // No frame has run yet: the reporter is busy as soon as the log call returns, so the
        // second exception arrives while the first upload is still under way.
        Assert.True(device.Reporter.busy);
        Assert.True(ApplicationMgr.ErrorReporterBusy!());
        device.Player.Log.Exception(error);
        device.FinishUploads();

        var report = Assert.Single(device.Collector.Store.List());
        // A single row is not enough as proof, because a repeated upload could be folded into the
        // same row and show in its count.
        Assert.Equal(1, report.Count);
        Assert.Equal("InvalidOperationException: the game broke", report.Summary);
        Assert.Equal(error.StackTrace, report.StackTrace);
        Assert.Equal("Android " + global::Orvik.Localization.GetLocaleName(), report.Device);
        Assert.Single(device.Lines(LogKind.Error), l => l.StartsWith(Uncaught, StringComparison.Ordinal));
        Assert.False(device.Reporter.busy);
    }

    [Fact]
    public void Ten_thousand_identical_errors_give_one_upload_and_a_new_reporter_does_not_send_it_again()
    {
        using var device = new ReporterDevice("SendErrors = true");

        for (var i = 0; i < 10_000; i++)
        {
            device.Player.Log.Error("a flood of the same error");
        }
        device.FinishUploads();
        // The frame after Destroy lets the old reporter go before its successor is created. What
        // was already sent must outlive the component, since the second reporter meets the flood
        // message again and may upload just the new one.
        device.Player.Destroy(device.Reporter.SceneObject);
        device.Player.RunFrame();
        var second = device.Player.CreateObject("Again").AddComponent<ErrorReporter>();
        device.Player.Log.Error("a flood of the same error");
        device.Player.Log.Error("a different error");
        device.FinishUploads();

        Assert.Same(second, ErrorReporter.Get());
        // Sorted because the order in which uploads reach the collector is not part of the check.
        Assert.Equal(["a different error", "a flood of the same error"], device.Collector.Store.List().Select(r => r.Summary).Order());
        Assert.All(device.Collector.Store.List(), r => Assert.Equal(1, r.Count));
    }

    [Fact]
    public void A_message_with_markup_characters_arrives_whole_and_the_report_text_is_never_logged()
    {
        using var device = new ReporterDevice();

        // Without escaping, the "</Summary>" in the message would close its element early and cut
        // the summary short.
        device.Player.Log.Exception(Thrown(new FormatException("a < b && c > d </Summary>")));
        device.FinishUploads();

        Assert.Equal("FormatException: a < b && c > d </Summary>", Assert.Single(device.Collector.Store.List()).Summary);
        // ReportedIssue is the root element of the report document, so finding it in a log message
        // would mean that the report text had been logged.
        Assert.DoesNotContain(device.Messages, m => m.Message.Contains("ReportedIssue", StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_document_has_the_fixed_lines_in_order_with_escaped_message_and_stack_trace()
    {
        var facts = new ErrorReportDocument.Facts("1.2.3", "Tidepool", "Android", "1.0.0.0", true, "enUS");

        // The text ends with a line break, so the split gives an empty last string, which the
        // expected list includes. The comparison is exact down to tabs and blanks, including the
        // blank before BuildNumber.
        var lines = ErrorReportDocument.Build("a<b & c>d", "at X<T>", "ABC", facts).Split('\n');

        Assert.Equal(
            [
                "<?xml version=\"1.0\" encoding=\"utf-8\"?>", "<ReportedIssue>", "\t<Summary>a&lt;b &amp; c&gt;d</Summary>",
                "\t<Assertion>at X&lt;T&gt;</Assertion>", "\t<HashBlock>ABC</HashBlock>", "\t <BuildNumber>1.2.3</BuildNumber>",
                "\t<Module>Tidepool</Module>", "\t<EnteredBy>0</EnteredBy>", "\t<IssueType>Exception</IssueType>", "\t<ProjectId>0</ProjectId>",
                "\t<Metadata><NameValuePairs>", "\t\t<NameValuePair><Name>Build</Name><Value>1.2.3</Value></NameValuePair>",
                "\t\t<NameValuePair><Name>OS.Platform</Name><Value>Android</Value></NameValuePair>",
                "\t\t<NameValuePair><Name>Engine.Version</Name><Value>1.0.0.0</Value></NameValuePair>",
                "\t\t<NameValuePair><Name>Engine.Genuine</Name><Value>True</Value></NameValuePair>",
                "\t\t<NameValuePair><Name>Locale</Name><Value>enUS</Value></NameValuePair>", "\t</NameValuePairs></Metadata>", "</ReportedIssue>", "",
            ],
            lines);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/", "Unable to send error report (unknown): Application.ErrorReportUrl is not an http or https URL")]
    [InlineData("not a url", "Unable to send error report (unknown): Application.ErrorReportUrl is not an http or https URL")]
    public void An_upload_that_cannot_start_stops_the_reporter_listening_with_the_reason(string endpoint, string reason)
    {
        using var device = new ReporterDevice(endpoint: endpoint);

        device.Player.Log.Exception(Thrown(new InvalidOperationException("first")));
        // Logged with no frame in between, so the reporter must have stopped listening within the
        // Exception call itself. The console shows it: this message must not appear there.
        device.Player.Log.Info("not shown any more");

        Assert.Contains("[Net] " + reason, device.Lines(LogKind.Error));
        Assert.False(device.Reporter.busy);
        Assert.DoesNotContain(device.Console!.Messages, m => m.Contains("not shown", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_logged_on_another_thread_is_handled_on_the_main_thread_in_the_next_frame()
    {
        using var device = new ReporterDevice();

        var worker = new Thread(() => device.Player.Log.Exception(Thrown(new InvalidOperationException("from a worker"))));
        worker.Start();
        // Once the worker has ended, its message has surely been logged. An empty console at this
        // point therefore means that handling was put off, not that the thread was slow.
        worker.Join();
        Assert.Empty(device.Console!.Messages);
        device.Player.RunFrame();
        device.FinishUploads();

        Assert.StartsWith("InvalidOperationException: from a worker", device.Console.Messages[0], StringComparison.Ordinal);
        Assert.Single(device.Collector.Store.List());
    }

    /// <summary>
    /// An exception that was never thrown has a null StackTrace. Throwing and catching it fills the
    /// trace in and hands back the same object.
    /// </summary>
    private static Exception Thrown(Exception error)
    {
        try
        {
            throw error;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }

    private static void Log(DebugLog log, LogKind kind, string message)
    {
        // Assert is called with false because a condition that holds would log nothing. Any kind
        // not listed, Exception included, falls to the default branch, which wraps the message in
        // a thrown exception.
        switch (kind)
        {
            case LogKind.Error:
                log.Error(message);
                break;
            case LogKind.Assert:
                log.Assert(false, message);
                break;
            case LogKind.Warning:
                log.Warning(message);
                break;
            case LogKind.Log:
                log.Info(message);
                break;
            default:
                log.Exception(Thrown(new InvalidOperationException(message)));
                break;
        }
    }
}
