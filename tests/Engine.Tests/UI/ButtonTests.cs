/*
 * Checks how a button turns touches and mouse steps into pressed, highlighted and disabled looks,
 * clicks and messages. MakeButton builds the same button and label in a fresh scene for each run,
 * and input then goes in through InterfaceScene or Point. Those helpers run a frame per step, so
 * an assertion right after a step sees its result. Tests that check colours pass in a
 * RecordingBackend and read the last frame's fills.
 */
using Tidepool.Engine.Input;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_tap_clicks_once_and_sends_the_click_message_to_its_target()
    {
        using var scene = new InterfaceScene();
        var (button, label) = MakeButton(scene);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        var target = scene.Player.CreateObject("game").AddComponent<PlayReceiver>();
        // The target is a scene object and the message a method name, so the click has to find
        // Play on the object's component by that name; nameof keeps the two in step when the
        // method is renamed.
        button.ClickTarget = target.SceneObject;
        button.ClickMessage = nameof(PlayReceiver.Play);

        // The label is what is hit; the press goes up to the button.
        scene.Touch(TouchPhase.Began, 120, 115);
        // The press alone must not click. The idle frames on either side of the release then show
        // that holding adds no click and that the one click is not repeated later.
        Assert.Equal(0, clicks);
        scene.Player.RunFrames(3);
        scene.Touch(TouchPhase.Ended, 120, 115);
        scene.Player.RunFrames(3);

        // The label covers x 110 to 190 and y 110 to 130 on screen, so (120, 115) hits it and not
        // the button's own image.
        Assert.Equal(label, scene.Player.Interface.Raycast(new(120, 115))!.SceneObject);
        Assert.Equal(1, clicks);
        Assert.Equal(1, target.Plays);
    }

    [Theory]
    [InlineData(true, 120, 115, 1)]
    [InlineData(true, 400, 400, 0)]
    [InlineData(false, 120, 115, 1)]
    [InlineData(false, 400, 400, 0)]
    public void A_press_clicks_once_when_released_over_the_button_and_not_when_released_away(bool mouse, float releaseX, float releaseY, int expectedClicks)
    {
        using var scene = new InterfaceScene();
        var (button, _) = MakeButton(scene);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        Point(scene, mouse, TouchPhase.Began, 120, 115);
        Assert.True(button.IsPressed);
        // The button spans (100, 100) to (200, 140). The rows that move to (400, 400) leave it
        // before the release, which must end the press without a click.
        Point(scene, mouse, TouchPhase.Moved, releaseX, releaseY);
        Point(scene, mouse, TouchPhase.Ended, releaseX, releaseY);
        scene.Player.RunFrames(2);

        Assert.False(button.IsPressed);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Each_finger_is_its_own_pointer()
    {
        using var scene = new InterfaceScene();
        var (button, _) = MakeButton(scene);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        scene.Touch(TouchPhase.Began, 110, 110, finger: 0);
        // The second finger goes down and up on empty screen while the first still holds the
        // button. If pointers shared state, its release would end the first finger's press or
        // count as a click.
        scene.Touch(TouchPhase.Began, 500, 500, finger: 1);
        scene.Touch(TouchPhase.Ended, 500, 500, finger: 1);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);

        scene.Touch(TouchPhase.Ended, 110, 110, finger: 0);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_clicks_nor_looks_pressed()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(backend: backend);
        var (button, _) = MakeButton(scene);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        button.Interactable = false;

        scene.Touch(TouchPhase.Began, 110, 110);
        // The parent is drawn before its child, so the first fill is the button's box and the
        // second is the label.
        Assert.Equal(button.DisabledColor, backend.Fills[0].Color);
        scene.Touch(TouchPhase.Ended, 110, 110);
        Assert.Equal(0, clicks);

        // The count stays at zero up to here, so the final count of one belongs wholly to the
        // second press.
        button.Interactable = true;
        scene.Touch(TouchPhase.Began, 110, 110);
        Assert.Equal(button.PressedColor, backend.Fills[0].Color);
        scene.Touch(TouchPhase.Ended, 110, 110);
        Assert.Equal(button.NormalColor, backend.Fills[0].Color);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_mouse_highlights_the_button_it_is_over()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(backend: backend);
        var (button, _) = MakeButton(scene);

        // The point lies over the label, so the highlight, like a press, has to reach the button
        // from its child.
        scene.Player.Input.InjectMouse(new(150, 115), left: false);
        scene.Player.RunFrame();
        Assert.True(button.IsHighlighted);
        Assert.Equal(button.HighlightedColor, backend.Fills[0].Color);

        scene.Player.Input.InjectMouse(new(500, 500), left: false);
        scene.Player.RunFrame();
        Assert.False(button.IsHighlighted);
        Assert.Equal(button.NormalColor, backend.Fills[0].Color);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_routing_goes_on()
    {
        using var scene = new InterfaceScene();
        var (button, _) = MakeButton(scene);
        var errors = 0;
        // The conditional binds looser than the comparison but is evaluated before the addition,
        // so only messages of the Exception kind add one.
        scene.Player.Log.MessageLogged += message => errors += message.Kind == LogKind.Exception ? 1 : 0;
        button.Clicked.AddListener(() => throw new InvalidOperationException("listener fault"));

        scene.Tap(110, 110);
        // The second tap shows that the first exception neither removed the listener nor left the
        // button stuck: two taps give two logged exceptions.
        scene.Tap(110, 110);

        Assert.Equal(2, errors);
        Assert.False(button.IsPressed);
    }

    /// <summary>A step of the left mouse button or of one finger, a frame each.</summary>
    private static void Point(InterfaceScene scene, bool mouse, TouchPhase phase, float x, float y)
    {
        if (!mouse)
        {
            scene.Touch(phase, x, y);
            return;
        }
        // The mouse is given as a held state and not as a phase: the left button is down for Began
        // and Moved and up for Ended.
        scene.Player.Input.InjectMouse(new(x, y), left: phase != TouchPhase.Ended);
        scene.Player.RunFrame();
    }

    /// <summary>A button at (100, 100) sized 100x40 with a label image inside it.</summary>
    private static (Button Button, SceneObject Label) MakeButton(InterfaceScene scene)
    {
        var box = scene.ImageBox("button", 100, 100, 100, 40);
        var button = box.AddComponent<Button>();
        // The label's position is relative to the box, so (10, 10) puts it at (110, 110) on
        // screen.
        var label = scene.ImageBox("label", 10, 10, 80, 20, box);
        return (button, label);
    }

    /// <summary>
    /// Counts the calls that arrive by message, apart from the Clicked listeners, so a test can
    /// tell the two routes apart.
    /// </summary>
    private sealed class PlayReceiver : Component
    {
        public int Plays { get; private set; }

        public void Play() => Plays++;
    }
}
