using System.Globalization;
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.Arena;

/// <summary>
/// What the fingers do besides steering: a pinch moves the camera nearer or farther (within limits), a tap on the
/// right half attacks, a tap on the left half wobbles the slime.
/// </summary>
public sealed class ArenaControls : Component
{
    public const float MinDistance = 4f;
    public const float MaxDistance = 14f;

    /// <summary>Camera distance per pixel of pinch.</summary>
    public const float PinchZoom = 0.02f;

    private float _distanceAtPinchStart;
    private bool _pinching;

    public ArenaHero? Hero { get; set; }

    public ThirdPersonCamera? Camera { get; set; }

    public SlimeJoystick? Joystick { get; set; }

    protected override void OnEnable()
    {
        TouchInput.OnSimpleTap += Tapped;
        TouchInput.OnTouchStart += FingerDown;
        TouchInput.OnTouchStart2Fingers += TwoFingersDown;
        TouchInput.OnTouchUp2Fingers += TwoFingersUp;
        TouchInput.OnPinch += Pinched;
    }

    protected override void OnDisable()
    {
        TouchInput.OnSimpleTap -= Tapped;
        TouchInput.OnTouchStart -= FingerDown;
        TouchInput.OnTouchStart2Fingers -= TwoFingersDown;
        TouchInput.OnTouchUp2Fingers -= TwoFingersUp;
        TouchInput.OnPinch -= Pinched;
    }

    private bool OnRightHalf(Vector2 position) => position.X > Player.Interface.ScreenSize.X / 2;

    private void Tapped(int fingerIndex, Vector2 position)
    {
        // Gestures measure y upwards from the bottom, the interface downwards from the top.
        var onInterface = new Vector2(position.X, Player.Interface.ScreenSize.Y - position.Y);
        if (Player.Interface.Raycast(onInterface)?.SceneObject.GetComponentInParent<Button>() is not null)
        {
            // A tap on a button (the chat's phrases, Leave) is the button's.
            return;
        }
        if (OnRightHalf(position))
        {
            Hero?.Attack();
        }
        else
        {
            Joystick?.CrushSlimeDock(position);
        }
    }

    private void FingerDown(int fingerIndex, Vector2 position) =>
        Player.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Arena] finger {fingerIndex} down at ({position.X:F0}, {position.Y:F0})"));

    private void TwoFingersDown(Vector2 position)
    {
        _distanceAtPinchStart = Camera?.distance ?? 0;
        _pinching = false;
        Player.Log.Info("[Arena] two fingers down");
    }

    private void TwoFingersUp(Vector2 position)
    {
        if (Camera is not null && Camera.distance != _distanceAtPinchStart)
        {
            Player.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Arena] camera distance {Camera.distance:F2}"));
        }
    }

    private void Pinched(float deltaPinch)
    {
        if (!_pinching)
        {
            _pinching = true;
            Player.Log.Info("[Arena] pinch");
        }
        if (Camera is not null)
        {
            // Fingers apart bring the camera nearer.
            Camera.distance = Math.Clamp(Camera.distance - (deltaPinch * PinchZoom), MinDistance, MaxDistance);
        }
    }
}
