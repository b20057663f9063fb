/*
 * Opens the update dialog directly, without a boot leading up to it, and checks its texts, its
 * visibility and its callbacks. Start puts a scene holding the dialog alone in the package and
 * then prepares files, locale and strings by hand. The tests call OpenPrompt with an event and tap
 * buttons by their scene path.
 */
using System.Text;
using GameInit_AOT;
using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine.Device;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>The dialog on its own: what each event shows, and what each button calls.</summary>
public sealed class PromptTests : IDisposable
{
    private readonly BootRun _run = new();

    [Theory]
    [InlineData(VersionCheckEvent.INSTALL_APK, "", "The new version has been downloaded. Install it now?")]
    [InlineData(VersionCheckEvent.JUMP_TO_APPSTORE, "", "A new version is available. Please update from the app store to keep playing.")]
    [InlineData(VersionCheckEvent.ERROR_IN_PARSE, "", "Download failed. Please check your connection and try again.")]
    [InlineData(VersionCheckEvent.ERROR_IN_DOWNLOAD, "Can't connect.", "Can't connect.")]
    [InlineData(VersionCheckEvent.DOWNLOAD_RESOURCES, "", "New game content is available (SIZE0). You are on Wi-Fi. Download it now?")]
    public void Each_event_shows_its_message_unless_a_content_text_is_given(VersionCheckEvent events, string content, string message)
    {
        var device = Start();
        var prompt = device.Prompt;

        prompt.OpenPrompt(events, null, null, content);

        Assert.True(prompt.IsShown);
        // SIZE0 stands in the test data for a size of zero bytes, since attribute arguments must
        // be constants and cannot call ConvertFileSize.
        Assert.Equal(message.Replace("SIZE0", TextUtils.ConvertFileSize(0), StringComparison.Ordinal), prompt.Message);
        Assert.Equal(["", "OK", "Cancel"], device.Texts("Canvas/Prompt/Root/Title", "Canvas/Prompt/Root/Yes/Caption", "Canvas/Prompt/Root/No/Caption"));
    }

    [Theory]
    [InlineData(VersionCheckEvent.NONE)]
    [InlineData(VersionCheckEvent.PARSE_COMPLETE)]
    [InlineData(VersionCheckEvent.DOWNLOAD_COMPLETE)]
    public void An_event_without_a_message_leaves_the_dialog_hidden_and_unchanged(VersionCheckEvent events)
    {
        var device = Start();
        var prompt = device.Prompt;

        // Both callbacks and a content text are passed, so the event alone must keep the dialog
        // closed.
        prompt.OpenPrompt(events, _ => Assert.Fail("called"), _ => Assert.Fail("called"), "content");

        Assert.False(prompt.IsShown);
        // The scene's own title text is still there, so OpenPrompt returned before writing any
        // caption.
        Assert.Equal("placeholder", device.Texts("Canvas/Prompt/Root/Title")[0]);
        Assert.Equal(VersionCheckEvent.NONE, prompt.Event);
    }

    [Theory]
    [InlineData(BootScene.YesButton, "yes")]
    [InlineData(BootScene.NoButton, "no")]
    public void A_button_hands_the_dialogs_event_to_its_callback_and_hides_the_dialog(string button, string expected)
    {
        var device = Start();
        var prompt = device.Prompt;
        var calls = new List<(string, VersionCheckEvent)>();
        // Both callbacks write to one list, so a tap that called the wrong one, or both, would
        // show in the comparison.
        prompt.OpenPrompt(VersionCheckEvent.INSTALL_APK, e => calls.Add(("yes", e)), e => calls.Add(("no", e)), null);

        device.Tap(button);

        Assert.Equal([(expected, VersionCheckEvent.INSTALL_APK)], calls);
        Assert.False(prompt.IsShown);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// No boot runs here, so its preparations are made by hand: the file adapter first, then the
    /// locale, then the UPDATE strings that the dialog's messages come from.
    /// </summary>
    private BootDevice Start()
    {
        var files = _run.PackageFiles;
        files[BootScene.FileName] = Encoding.UTF8.GetBytes(BootScene.DialogOnly);
        var device = _run.Start(NetworkKind.None, files);
        FileIOAdapterManager.InitAdapter();
        LanguagesSetting.InitLocale();
        GameStrings.LoadCategory("UPDATE");
        return device;
    }
}
