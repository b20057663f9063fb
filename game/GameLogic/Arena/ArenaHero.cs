using System.Globalization;
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Render;

namespace GameLogic.Arena;

/// <summary>
/// The hero on the ground: walks where the joystick points (relative to the camera's view), turns to face its
/// way, stays inside the arena, and attacks after a tap (or the attack key on desktop builds): the animator plays
/// the attack with its events, and the body shows the attack state for a moment.
/// </summary>
public sealed class ArenaHero : Component
{
    public const float Speed = 4f;
    public const float ArenaHalfSize = 19f;
    public const float AttackSeconds = 0.5f;

    /// <summary>Attacks on desktop builds, where there is a keyboard.</summary>
    public const int AttackKey = Keys.J;

    /// <summary>Slime joystick drag, in canvas units, that walks at full speed.</summary>
    public const float FullTilt = 120f;

    private static readonly Color s_attackColor = Color.FromHex("#FFE066");

    private Vector2 _input;
    private float _attackLeft;
    private Color _bodyColor;
    private bool _keysWalking;

    public ShapeRenderer? Body { get; set; }

    public HeroAttack? Attacks { get; set; }

    public JoystickBase? Joystick
    {
        get;
        set
        {
            if (field is not null)
            {
                field.OnMove -= Steer;
                field.OnMoveEnd -= Stop;
            }
            field = value;
            if (value is not null)
            {
                value.OnMove += Steer;
                value.OnMoveEnd += Stop;
            }
        }
    }

    public bool IsAttacking => _attackLeft > 0;

    public bool IsWalking => _input != Vector2.Zero;

    public void Attack()
    {
        if (!IsAttacking && Body is not null)
        {
            _bodyColor = Body.Color;
            Body.Color = s_attackColor;
        }
        _attackLeft = AttackSeconds;
        Attacks?.Attack();
        Player.Log.Info("[Arena] attack");
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"hero at ({Transform.Position.X:F2}, {Transform.Position.Z:F2})");

    protected override void OnUpdate()
    {
        var delta = Player.Time.DeltaTime;
        if (!IsMobilePlatform && Player.Input.WasKeyPressed(AttackKey))
        {
            Attack();
        }
        if (_attackLeft > 0)
        {
            _attackLeft -= delta;
            if (_attackLeft <= 0 && Body is not null)
            {
                Body.Color = _bodyColor;
            }
        }
        var tilt = _input == Vector2.Zero ? KeyboardTilt() : Joystick?.CapturedFinger == JoystickBase.KeyboardID ? _input : _input / FullTilt;
        Attacks?.SetSpeed(MathF.Min(tilt.Length(), 1) * Speed);
        if (tilt == Vector2.Zero)
        {
            return;
        }
        var (right, forward) = CameraAxes();
        if (tilt.LengthSquared() > 1)
        {
            tilt = Vector2.Normalize(tilt);
        }
        var step = ((right * tilt.X) + (forward * tilt.Y)) * (Speed * delta);
        var position = Transform.LocalPosition + step;
        Transform.LocalPosition = new Vector3(Math.Clamp(position.X, -ArenaHalfSize, ArenaHalfSize), 0, Math.Clamp(position.Z, -ArenaHalfSize, ArenaHalfSize));
        if (step.LengthSquared() > 1e-8f)
        {
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(step.X, step.Z));
        }
    }

    protected override void OnDestroy() => Joystick = null;

    private bool IsMobilePlatform => Player.Application.Platform is DevicePlatform.Android or DevicePlatform.IOS;

    /// <summary>
    /// The keys' axes while no finger holds the joystick. A phone in a desktop window has a keyboard too, but the
    /// joystick only listens to it on desktop builds.
    /// </summary>
    private Vector2 KeyboardTilt()
    {
        var keys = Joystick?.CapturedFinger is null or -1
            ? new Vector2(Player.Input.Axes.Get(InputAxes.Horizontal), Player.Input.Axes.Get(InputAxes.Vertical))
            : Vector2.Zero;
        if (keys != Vector2.Zero && !_keysWalking)
        {
            _keysWalking = true;
            Player.Log.Info("[Arena] hero walks");
        }
        else if (keys == Vector2.Zero && _keysWalking)
        {
            _keysWalking = false;
            Player.Log.Info($"[Arena] {Describe()}");
        }
        return keys;
    }

    private void Steer(float x, float z)
    {
        if (_input == Vector2.Zero)
        {
            Player.Log.Info("[Arena] hero walks");
        }
        _input = new Vector2(x, z);
    }

    private void Stop()
    {
        _input = Vector2.Zero;
        Player.Log.Info($"[Arena] {Describe()}");
    }

    /// <summary>The ground directions of the screen's right and up, from the first camera.</summary>
    private (Vector3 Right, Vector3 Forward) CameraAxes()
    {
        var cameras = Player.Rendering.Cameras;
        var forward = Vector3.UnitZ;
        if (cameras.Count > 0)
        {
            var view = cameras[0].View;
            var look = view.Target - view.Position;
            if (look.X * look.X + (look.Z * look.Z) > 1e-6f)
            {
                forward = Vector3.Normalize(new Vector3(look.X, 0, look.Z));
            }
        }
        return (Vector3.Cross(forward, Vector3.UnitY), forward);
    }
}
