using System.Numerics;
using Hotload_Splash_AOT;
using Tidepool.Engine;
using Tidepool.Engine.Input;
using Tidepool.Engine.UI;

namespace Tidepool.Client.Automation;

/// <summary>
/// Answers the boot's dialog as a player would: when it shows, a finger goes down on the middle of the chosen
/// button in one frame and up in the next, through the player's input, and the log says what was answered.
/// Taps again if the dialog is still up a while later, as an impatient player would.
/// </summary>
internal sealed class DialogAnswerer
{
    private const string PromptPath = "Canvas/Prompt";
    private const string ConfirmButtonPath = "Canvas/Prompt/Root/Panel/BtnYes";
    private const string CancelButtonPath = "Canvas/Prompt/Root/Panel/BtnNo";

    private const int FramesBeforeTappingAgain = 30;

    private readonly Player _player;
    private readonly DialogAnswers _answers;
    private Vector2? _fingerDown;
    private int _framesSinceTap = -1;

    public DialogAnswerer(Player player, DialogAnswers answers)
    {
        _player = player;
        _answers = answers;
        player.FrameDrawn += OnFrameDrawn;
    }

    private void OnFrameDrawn()
    {
        if (_fingerDown is { } point)
        {
            _player.Input.InjectTouch(new Touch(0, TouchPhase.Ended, point, Vector2.Zero, 0, 1));
            _fingerDown = null;
            _framesSinceTap = 0;
            return;
        }
        var prompt = _player.Find(PromptPath)?.GetComponent<Hotload_Splash_Prompt>();
        if (prompt is null || !prompt.IsShown)
        {
            _framesSinceTap = -1;
            return;
        }
        if (_framesSinceTap >= 0 && ++_framesSinceTap < FramesBeforeTappingAgain)
        {
            return;
        }
        if (_answers.For(prompt.Event) is not { } confirm || ButtonCentre(confirm ? ConfirmButtonPath : CancelButtonPath) is not { } centre)
        {
            return;
        }
        _player.Log.Info($"Answering the dialog ({prompt.Event}) \"{prompt.Message}\" with {(confirm ? "confirm" : "cancel")}");
        _player.Input.InjectTouch(new Touch(0, TouchPhase.Began, centre, Vector2.Zero, 0, 1));
        _fingerDown = centre;
    }

    private Vector2? ButtonCentre(string path)
    {
        var canvas = _player.Find("Canvas")?.GetComponent<Canvas>();
        var button = _player.Find(path)?.RectTransform;
        return canvas is null || button is null ? null : canvas.GetScreenRect(button).Center;
    }
}
