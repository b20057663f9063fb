#pragma warning disable IDE1006 // names follow the framework's published member names

using System.Collections.Concurrent;
using System.Security;
using System.Text;
using Tidepool.Engine;
using Tidepool.Engine.Web;

namespace Orvik;

/// <summary>
/// Listens to every message of the engine's log while enabled: shows each on the on-screen console and, as the
/// client variables say, uploads errors, failed assertions and exceptions to the error-report endpoint, each
/// distinct report once per process. Put on a scene object by the game; the last one created is the instance and
/// it survives scene loads. Messages logged on other threads are handled on the main thread in the next frame.
/// </summary>
public class ErrorReporter : Component
{
    /// <summary>The client variable naming the collector's base URL; reports go to its path "/submit/".</summary>
    public const string ENDPOINT_VAR = "Application.ErrorReportUrl";

    private const string SUBMIT_PATH = "/submit/";
    private const string REPORT_FILE_NAME = "ReportedIssue.xml";
    private const int UPLOAD_TIMEOUT_SECONDS = 20;
    private static readonly TimeSpan QUIT_WAIT = TimeSpan.FromSeconds(5);

    private static readonly VarKey s_sendErrors = Vars.Key("Application.SendErrors");
    private static readonly VarKey s_sendAsserts = Vars.Key("Application.SendAsserts");
    private static readonly VarKey s_sendExceptions = Vars.Key("Application.SendExceptions");
    private static readonly VarKey s_endpoint = Vars.Key(ENDPOINT_VAR);
    private static readonly HashSet<string> s_sentReports = new(StringComparer.Ordinal);
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_sentLookup = s_sentReports.GetAlternateLookup<ReadOnlySpan<char>>();
    private static ErrorReporter? s_instance;
    private static bool s_warnedNoEndpoint;

    private readonly List<string> m_previousExceptions = [];
    private readonly List<WebRequest> m_uploads = [];
    private readonly ConcurrentQueue<LogMessage> m_otherThreads = new();
    private int m_sendCount;
    private bool m_subscribed;
    private int m_mainThread;

    public static ErrorReporter? Get() => s_instance;

    /// <summary>True while at least one upload has not ended.</summary>
    public bool busy => m_sendCount > 0;

    /// <summary>Forgets the instance and the reports sent in this process; for tests.</summary>
    internal static void ResetForTests()
    {
        s_instance = null;
        s_sentReports.Clear();
        s_warnedNoEndpoint = false;
    }

    protected override void OnCreate()
    {
        s_instance = this;
        m_mainThread = Environment.CurrentManagedThreadId;
        Player.Scenes.KeepAcrossLoads(SceneObject);
        ApplicationMgr.ErrorReporterBusy = static () => s_instance?.busy == true;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnUpdate()
    {
        while (m_otherThreads.TryDequeue(out var message))
        {
            Handle(message.Message, message.StackTrace, message.Kind);
        }
    }

    /// <summary>Stops listening, then gives uploads still under way a few seconds to arrive before the process ends.</summary>
    protected override void OnQuit()
    {
        Unsubscribe();
        var deadline = DateTime.UtcNow + QUIT_WAIT;
        foreach (var upload in m_uploads)
        {
            upload.WaitForDone(Max(deadline - DateTime.UtcNow, TimeSpan.Zero));
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private void Subscribe()
    {
        if (!m_subscribed)
        {
            m_subscribed = true;
            Player.Log.MessageLogged += OnMessageLogged;
        }
    }

    private void Unsubscribe()
    {
        if (m_subscribed)
        {
            m_subscribed = false;
            Player.Log.MessageLogged -= OnMessageLogged;
        }
    }

    private void OnMessageLogged(LogMessage message)
    {
        if (Environment.CurrentManagedThreadId != m_mainThread)
        {
            m_otherThreads.Enqueue(message);
            return;
        }
        Handle(message.Message, message.StackTrace, message.Kind);
    }

    private void Handle(string message, string stackTrace, LogKind kind)
    {
        if ((int)kind > (int)LogKind.Exception)
        {
            return;
        }
        SceneConsole.Get()?.AddMessage(message + stackTrace);
        switch (kind)
        {
            case LogKind.Error when s_sendErrors.GetBool(false):
            case LogKind.Assert when s_sendAsserts.GetBool(false):
                SendReport(message, stackTrace);
                break;
            case LogKind.Exception:
                if (s_sendExceptions.GetBool(true))
                {
                    SendReport(message, stackTrace);
                }
                PrintUncaughtException(message, stackTrace);
                break;
        }
    }

    private void PrintUncaughtException(string message, string stackTrace)
    {
        Span<char> hash = stackalloc char[ReportHash.LENGTH];
        ReportHash.Compute(message, stackTrace, hash);
        foreach (var previous in m_previousExceptions)
        {
            if (hash.SequenceEqual(previous))
            {
                return;
            }
        }
        m_previousExceptions.Add(hash.ToString());
        Log.System.Error("Uncaught Exception!\n{0}\nAt:\n{1}", message, stackTrace);
    }

    private void SendReport(string message, string stackTrace)
    {
        Span<char> hashText = stackalloc char[ReportHash.LENGTH];
        ReportHash.Compute(message, stackTrace, hashText);
        if (!s_sentLookup.Add(hashText))
        {
            return;
        }
        var endpoint = s_endpoint.GetStr("");
        if (endpoint.Length == 0)
        {
            if (!s_warnedNoEndpoint)
            {
                s_warnedNoEndpoint = true;
                Log.Net.Warning("Error reports are not sent: no {0} is set", ENDPOINT_VAR);
            }
            return;
        }
        try
        {
            var hash = hashText.ToString();
            var document = ErrorReportDocument.Build(message, stackTrace, hash, ReportFacts());
            var form = new MultipartForm();
            form.AddBinaryData("file", Encoding.UTF8.GetBytes(document), REPORT_FILE_NAME, "application/octet-stream");
            var upload = Player.Web.PostForm(SubmitUrl(endpoint), form);
            upload.TimeoutSeconds = UPLOAD_TIMEOUT_SECONDS;
            upload.Send();
            m_sendCount++;
            m_uploads.Add(upload);
            StartRoutine(WaitForUpload(upload));
        }
        catch (SecurityException error)
        {
            Unsubscribe();
            Log.Net.Error("Unable to send error report (security): {0}", error.Message);
        }
        catch (Exception error)
        {
            Unsubscribe();
            Log.Net.Error("Unable to send error report (unknown): {0}", error.Message);
        }
    }

    private System.Collections.IEnumerator WaitForUpload(WebRequest upload)
    {
        yield return upload;
        m_uploads.Remove(upload);
        m_sendCount--;
    }

    private ErrorReportDocument.Facts ReportFacts()
    {
        var application = Player.Application;
        return new(application.Version, application.ProductName, application.Platform.ToString(), application.EngineVersion, application.IsGenuine,
            Localization.GetLocaleName());
    }

    /// <summary>The endpoint's "/submit/" URL; only http and https endpoints are used.</summary>
    /// <exception cref="UriFormatException">The setting is not an absolute http or https URL.</exception>
    private static string SubmitUrl(string endpoint)
    {
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new UriFormatException($"{ENDPOINT_VAR} is not an http or https URL");
        }
        return endpoint.TrimEnd('/') + SUBMIT_PATH;
    }
}
