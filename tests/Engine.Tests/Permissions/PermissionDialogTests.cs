/*
 * Drives the permission dialog as a user would, from a request through taps to the callbacks.
 * Request records each outcome in _answers, ShownDialog looks up the dialog that is up at that
 * moment, and Tap presses one of its controls through the input queue. The tests cover several
 * permissions in one request, lasting refusal, loss of the dialog, and questions answered from
 * code. They compare _answers as a whole, so the order and number of callbacks count as well as
 * their kind.
 */
using System.Numerics;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Permissions;
using Tidepool.Engine.Tests.Scenes;
using Tidepool.Engine.Tests.Text;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.Permissions;

public sealed class PermissionDialogTests : IDisposable
{
    private const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";
    private const string Camera = "android.permission.CAMERA";

    /// <summary>
    /// Gives the player a package with a font file in it; the first test checks that the dialog's
    /// message has a font.
    /// </summary>
    private readonly TestPackage _package = new(("Fonts/WenQuanYiMicroHei.ttf", TestFonts.Read("WenQuanYiMicroHei")));
    private readonly Player _player;
    /// <summary>
    /// Outcomes in the order the callbacks ran, each written as the outcome followed by the
    /// permission.
    /// </summary>
    private readonly List<string> _answers = [];

    public PermissionDialogTests()
    {
        // Under the Ask policy a request stays open until someone answers, which is why _answers
        // is still empty after the first frame.
        _player = TestPlayers.Stepped(setup: new PlayerSetup
        {
            Profile = new DeviceProfile { Permissions = PermissionPolicy.Ask },
            Package = _package.Package,
        });
    }

    public void Dispose()
    {
        // The player was built on the package, so it goes first.
        _player.Dispose();
        _package.Dispose();
    }

    [Fact]
    public void Each_permission_of_a_request_is_asked_in_turn_over_the_game_which_gets_no_touches()
    {
        var gameCanvas = _player.CreateInterfaceObject("Game").AddComponent<Canvas>();
        var gameButton = _player.CreateInterfaceObject("Play", gameCanvas.Transform);
        // The button fills the game's canvas, so a tap that got past the dialog would land on it
        // and raise gameClicks.
        gameButton.RectTransform!.Fill();
        gameButton.AddComponent<Image>();
        var gameClicks = 0;
        gameButton.AddComponent<Button>().Clicked.AddListener(() => gameClicks++);

        Request(Storage, Camera);
        _player.RunFrame();
        var dialog = ShownDialog();
        Assert.Equal("Allow Tidepool to access files on this device's storage?", dialog.Message.Value);
        Assert.NotNull(dialog.Message.Font);
        // The box is offered only once the permission has been refused before; the next test
        // covers that side.
        Assert.False(dialog.DontAskAgain.SceneObject.ActiveInHierarchy);
        Assert.True(dialog.Canvas.SortOrder > gameCanvas.SortOrder);
        Assert.Empty(_answers);

        Tap(dialog, dialog.DenyButton);
        Assert.Equal([$"denied {Storage}"], _answers);
        Assert.Equal("Allow Tidepool to access the camera?", ShownDialog().Message.Value);

        // The reference taken for the first question still works, as the same dialog goes on to
        // show the second one.
        Tap(dialog, dialog.AllowButton);
        Assert.Equal([$"denied {Storage}", $"granted {Camera}"], _answers);
        Assert.Null(_player.Find(PermissionDialog.ObjectName));
        Assert.True(_player.Permissions.IsGranted(Camera));
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void Asked_again_the_user_can_refuse_for_good_and_is_not_asked_any_more()
    {
        Request(Storage);
        // This plain refusal is what makes the box appear at the second request.
        Tap(ShownDialog(), ShownDialog().DenyButton);

        Request(Storage);
        var dialog = ShownDialog();
        Assert.True(dialog.DontAskAgain.SceneObject.ActiveInHierarchy);
        Tap(dialog, dialog.DontAskAgain);
        Assert.True(dialog.DontAskAgain.IsOn);
        Tap(dialog, dialog.DenyButton);
        // No tap follows this request. The third entry in _answers comes straight from the lasting
        // refusal, with no dialog shown.
        Request(Storage);

        Assert.Equal([$"denied {Storage}", $"dont-ask {Storage}", $"dont-ask {Storage}"], _answers);
        Assert.Null(_player.Find(PermissionDialog.ObjectName));
    }

    [Fact]
    public void The_dialog_survives_scene_loads_and_if_destroyed_refuses_its_question_and_is_made_again()
    {
        Request(Storage);
        _player.Scenes.Unload(_player.Scenes.Active);
        _player.RunFrame();
        Assert.Equal(Storage, ShownDialog().Question!.Permission);

        // No frame runs before the check, so the refusal has to be given during the destruction
        // itself.
        _player.DestroyImmediate(ShownDialog().SceneObject);
        Assert.Equal([$"denied {Storage}"], _answers);

        Request(Camera);
        Tap(ShownDialog(), ShownDialog().AllowButton);
        Assert.Equal([$"denied {Storage}", $"granted {Camera}"], _answers);
    }

    [Fact]
    public void A_question_answered_without_the_dialog_closes_it_and_the_next_one_shows()
    {
        Request(Storage);
        _player.RunFrame();
        // Answers the question directly, behind the dialog's back; the frame after it lets the
        // dialog notice and go away.
        ShownDialog().Question!.Answer(PermissionAnswer.Granted);
        _player.RunFrame();
        Assert.Null(_player.Find(PermissionDialog.ObjectName));

        Request(Camera);
        _player.Permissions.OpenQuestion!.Answer(PermissionAnswer.Denied);
        // One tap is enough for two permissions. Storage was granted earlier and is reported at
        // once, so the dialog asks about the camera alone, whose single refusal does not stop it
        // being asked again.
        Request(Storage, Camera);
        Tap(ShownDialog(), ShownDialog().AllowButton);

        Assert.Equal([$"granted {Storage}", $"denied {Camera}", $"granted {Storage}", $"granted {Camera}"], _answers);
    }

    /// <summary>
    /// Each callback receives the permission it is about, so a request for two permissions adds two
    /// entries.
    /// </summary>
    private void Request(params string[] permissions) =>
        _player.Permissions.Request(
            permissions,
            p => _answers.Add($"granted {p}"),
            p => _answers.Add($"denied {p}"),
            p => _answers.Add($"dont-ask {p}"));

    /// <summary>
    /// Searches afresh on each call, so it also finds a dialog made after the last one was
    /// destroyed. It throws when there is none, so a test stops here with a clear message.
    /// </summary>
    private PermissionDialog ShownDialog() =>
        _player.Find(PermissionDialog.ObjectName)?.GetComponent<PermissionDialog>() ?? throw new InvalidOperationException("No permission dialog is showing.");

    /// <summary>Presses the control's middle on one frame and lifts the finger on the next.</summary>
    private void Tap(PermissionDialog dialog, Component control)
    {
        // The control must belong to this dialog's canvas. The point is worked out before the
        // press, since the lift can answer the question and take the dialog away.
        var rect = dialog.Canvas.GetScreenRect(control.SceneObject.RectTransform!);
        var point = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        _player.Input.InjectTouch(new Touch(0, TouchPhase.Began, point, Vector2.Zero, 1f / 60, 1));
        _player.RunFrame();
        _player.Input.InjectTouch(new Touch(0, TouchPhase.Ended, point, Vector2.Zero, 1f / 60, 1));
        _player.RunFrame();
    }
}
