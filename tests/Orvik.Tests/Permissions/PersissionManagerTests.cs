/*
 * Checks how PersissionManager asks for Android permissions and calls back when all of them are
 * settled. Start builds a headless player from a device profile and adds the manager to it, so it
 * must come before anything that uses _player. CheckPermission does its work in later frames,
 * which the tests run by hand. Questions are settled by the policy, by an AskHandler or by taps on
 * the device dialog, and the tests then compare what was asked, the callback count and the log.
 */
using System.Numerics;
using GameInit_AOT;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Permissions;
using Tidepool.Orvik.Tests.Devices;

namespace Tidepool.Orvik.Tests.Permissions;

public sealed class PersissionManagerTests : IDisposable
{
    private const string Internet = "android.permission.INTERNET";
    private const string Write = "android.permission.WRITE_EXTERNAL_STORAGE";
    private const string Read = "android.permission.READ_EXTERNAL_STORAGE";
    private const string Images = "android.permission.READ_MEDIA_IMAGES";
    private const string Audio = "android.permission.READ_MEDIA_AUDIO";
    private const string Video = "android.permission.READ_MEDIA_VIDEO";
    private const string Camera = "android.permission.CAMERA";

    /// <summary>
    /// Holds the old storage permissions together with the media ones, so on each API level the
    /// manager has something to leave out.
    /// </summary>
    private static readonly string[] s_bootList = [Internet, Write, Read, Images, Audio, Video];

    private readonly string _root = Directory.CreateTempSubdirectory("orvik-permissions-").FullName;
    private readonly List<string> _log = [];
    /// <summary>
    /// Stays null until Start runs, which is why Dispose allows for null.
    /// </summary>
    private Player? _player;
    /// <summary>
    /// A count and not a flag, so that a second callback is noticed.
    /// </summary>
    private int _finished;

    public void Dispose()
    {
        // The player uses this folder as its data folder, so it is disposed before the folder is
        // deleted.
        _player?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private PersissionManager Start(DeviceProfile profile)
    {
        _player = TestPlayers.Headless(profile, _root, package: null);
        // Attached before the manager is added, so that lines logged while it is being created are
        // caught too.
        _player.Log.MessageLogged += message => _log.Add(message.Message);
        return _player.CreateObject("OrvikSingletonManagers").AddComponent<PersissionManager>();
    }

    private PersissionManager StartAndroid(int apiLevel, PermissionPolicy policy) =>
        Start(new DeviceProfile { AndroidApiLevel = apiLevel, Permissions = policy });

    /// <summary>Answers every question at once, recording what was asked.</summary>
    private List<string> AnswerEveryQuestion(PermissionAnswer answer)
    {
        // The returned list is still empty: it fills as frames run and questions come up. Each
        // answer is given inside the handler, so no question stays open.
        var asked = new List<string>();
        _player!.Permissions.AskHandler = question =>
        {
            asked.Add(question.Permission);
            question.Answer(answer);
        };
        return asked;
    }

    private void Finish() => _finished++;

    /// <summary>
    /// Up to API 32 the media permissions give way to READ_EXTERNAL_STORAGE; from 33 on it is the
    /// other way round. Replacements go to the end and nothing is listed twice: on 33, Read and
    /// Camera become Camera, Images, Audio, Video. The order matters, because the test compares
    /// whole sequences.
    /// </summary>
    public static TheoryData<int, string[], string[]> StorageSplit => new()
    {
        { 32, s_bootList, [Internet, Write, Read] },
        { 33, s_bootList, [Internet, Write, Images, Audio, Video] },
        { 30, [Images], [Read] },
        { 33, [Read, Camera], [Camera, Images, Audio, Video] },
        // No permission that does not fit: the list stays as given.
        { 33, [Internet, Images], [Internet, Images] },
        { 32, [Read, Camera], [Read, Camera] },
    };

    [Theory]
    [MemberData(nameof(StorageSplit))]
    public void The_storage_permissions_follow_the_android_version(int apiLevel, string[] required, string[] expectedAsked)
    {
        var manager = StartAndroid(apiLevel, PermissionPolicy.Ask);
        var asked = AnswerEveryQuestion(PermissionAnswer.Granted);

        manager.CheckPermission(required, Finish);
        // One frame is enough for the whole list, since the handler answers each question at once.
        _player!.RunFrame();

        Assert.Equal(expectedAsked, asked);
        Assert.Equal(1, _finished);
        Assert.Contains($"GetAndroidSdkVersion. Android Version: {apiLevel}", _log);
    }

    [Theory]
    [InlineData(PermissionPolicy.Grant, true)]
    [InlineData(PermissionPolicy.Deny, false)]
    public void Granted_or_refused_the_check_finishes_once_after_the_first_frame(PermissionPolicy policy, bool granted)
    {
        var manager = StartAndroid(33, policy);

        manager.CheckPermission(s_bootList, Finish);
        // The callback must not come from inside CheckPermission, even when the policy settles
        // everything without a question.
        Assert.Equal(0, _finished);
        // The extra frames would show a callback that was repeated.
        _player!.RunFrames(3);

        Assert.Equal(1, _finished);
        Assert.Equal(granted, _player.Permissions.IsGranted(Images));
        // On API 33 Read is taken off the list and never requested, so it stays ungranted even
        // under the Grant policy.
        Assert.False(_player.Permissions.IsGranted(Read));
        Assert.Empty(manager.m_waitCheckPermissions);
    }

    [Fact]
    public void The_callback_comes_once_after_the_last_of_the_later_answers()
    {
        var manager = StartAndroid(32, PermissionPolicy.Ask);
        var questions = new List<PermissionQuestion>();
        // Only collects the questions, which stay open until the test answers them.
        _player!.Permissions.AskHandler = questions.Add;
        // Of the three permissions left on API 32, Write is now settled beforehand, so just
        // Internet and Read are waited for.
        _player.Permissions.Grant(Write);

        manager.CheckPermission(s_bootList, Finish);
        _player.RunFrames(2);
        Assert.Equal([Internet, Read], manager.m_waitCheckPermissions);
        questions[0].Answer(PermissionAnswer.Denied);
        _player.RunFrames(2);
        Assert.Equal(0, _finished);
        // The last answer triggers the callback directly, with no further frame. A refusal counts
        // as an answer, whether or not the user may be asked again.
        questions[1].Answer(PermissionAnswer.DeniedDontAskAgain);

        Assert.Equal([Internet, Read], questions.Select(q => q.Permission));
        Assert.Equal(1, _finished);
        // A stray answer after the end calls nothing.
        manager.OnPermissionGranted(Read);
        Assert.Equal(1, _finished);
        // The position in the log counts from 0, so Write, second of three, shows as 1/3.
        Assert.Contains("StartCheckPermission. m_waitCheckPermissions[1/3]:(android.permission.WRITE_EXTERNAL_STORAGE). curHasPermission:(True)", _log);
    }

    [Fact]
    public void Already_granted_permissions_are_not_asked_and_an_empty_list_finishes_too()
    {
        var manager = StartAndroid(33, PermissionPolicy.Ask);
        var asked = AnswerEveryQuestion(PermissionAnswer.Denied);
        // These are the five that remain of the boot list on API 33, so nothing is left to ask.
        foreach (var permission in new[] { Internet, Write, Images, Audio, Video })
        {
            _player!.Permissions.Grant(permission);
        }

        manager.CheckPermission(s_bootList, Finish);
        _player!.RunFrame();
        manager.CheckPermission([], Finish);
        _player.RunFrame();
        // A null list with a null callback must pass without an exception; the count stays at 2
        // from the two calls before.
        manager.CheckPermission(null, null);
        _player.RunFrame();

        Assert.Empty(asked);
        Assert.Equal(2, _finished);
        Assert.Contains("[TempDebug] CheckPermission. requirePermissions:\nNull\n\n, finishCallback:(Null)", _log);
    }

    [Theory]
    [InlineData("editor")]
    [InlineData("ios")]
    public void Platforms_without_runtime_permissions_have_them_all(string profile)
    {
        // The Deny policy would refuse any request that was really made, so it shows that these
        // platforms skip the asking.
        var manager = Start(DeviceProfile.Named(profile) with { Permissions = PermissionPolicy.Deny });

        manager.CheckPermission(s_bootList, Finish);
        _player!.RunFrame();

        Assert.Equal(1, _finished);
        // Outside Android there is no SDK version, and -1 is returned without a logged exception.
        Assert.Equal(-1, manager.GetAndroidSdkVersion());
        Assert.DoesNotContain(_log, line => line.Contains("exception", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_api_level_is_logged_and_counts_as_minus_one()
    {
        var manager = StartAndroid(33, PermissionPolicy.Grant);
        // Text in place of the integer makes the read through Java throw, so the manager's
        // handling of the exception is what gives -1.
        _player!.Java.FindClass("android.os.Build$VERSION").SetStatic("SDK_INT", "thirty-three");

        Assert.Equal(-1, manager.GetAndroidSdkVersion());
        Assert.Contains(_log, line => line.StartsWith("[TempDebug] PersissionManager.GetAndroidSdkVersion exception:\nTidepool.Engine.Device.JavaException: java.lang.ClassCastException", StringComparison.Ordinal));
        Assert.Contains("GetAndroidSdkVersion. Android Version: -1", _log);
    }

    [Fact]
    public void The_manager_is_reached_through_Get_while_it_lives()
    {
        var manager = StartAndroid(33, PermissionPolicy.Grant);
        Assert.Same(manager, PersissionManager.Get());

        // Destroying the component must also clear the static reference, or Get would hand out a
        // dead manager.
        _player!.DestroyImmediate(manager);
        Assert.Null(PersissionManager.Get());
    }

    [Fact]
    public void The_user_answers_in_the_device_dialog()
    {
        var manager = StartAndroid(32, PermissionPolicy.Ask);

        manager.CheckPermission([Camera, Read], Finish);
        _player!.RunFrame();
        // The dialogs come one after another: this tap allows Camera, and the next one refuses
        // Read. The callback has to wait for both.
        TapDialogButton(dialog => dialog.AllowButton);
        Assert.Equal(0, _finished);
        TapDialogButton(dialog => dialog.DenyButton);

        Assert.Equal(1, _finished);
        Assert.True(_player.Permissions.IsGranted(Camera));
        Assert.False(_player.Permissions.IsGranted(Read));
    }

    /// <summary>
    /// Taps the middle of a dialog button. The dialog is looked up anew on each call, because the
    /// next question may have replaced it, and it must already be showing.
    /// </summary>
    private void TapDialogButton(Func<PermissionDialog, Component> control)
    {
        var dialog = _player!.Find(PermissionDialog.ObjectName)!.GetComponent<PermissionDialog>()!;
        var rect = dialog.Canvas.GetScreenRect(control(dialog).SceneObject.RectTransform!);
        var point = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        // Press and release each get a frame of their own, so that the input code sees a touch
        // begin and then end at the same point.
        _player.Input.InjectTouch(new Touch(0, TouchPhase.Began, point, Vector2.Zero, 1f / 60, 1));
        _player.RunFrame();
        _player.Input.InjectTouch(new Touch(0, TouchPhase.Ended, point, Vector2.Zero, 1f / 60, 1));
        _player.RunFrame();
    }
}
