using System.Numerics;
using Tidepool.Engine;

namespace Orvik;

/// <summary>
/// Follows a target from a fixed world direction (<see cref="pitchAngle"/>, <see cref="yawAngle"/>, <see cref="distance"/>),
/// looking at a point offset from the target in its heading; smooths that point, lets the game move the camera each
/// frame through <see cref="OnUpdateCamera"/>, and adds a random shake timed in real seconds.
/// </summary>
public class ThirdPersonCamera : Component
{
    private const float DegreesToRadians = 0.017453292f;

    public Transform? targetTransform;
    public Vector3 targetOffset;
    public float distance = 7;
    public float pitchAngle = 30;
    public float yawAngle = -90;
    public float smoothTime = 0.3f;
    public bool onlyOffsetSmooth = true;

    protected Vector3 m_lastTargetPos;
    protected Vector3 m_lastLookAtPos;
    protected Vector3 m_velocity;
    protected Vector3 m_amplitude;
    protected float m_frequency;
    protected float m_duration;
    protected float m_shakeDelta;
    protected Vector3 m_lastShake;

    private readonly Random _random = new();

    public event UpdateCameraHandler? OnUpdateCamera;

    /// <summary>The point looked at in the last frame, without the shake.</summary>
    public Vector3 LookAtPosition => m_lastLookAtPos;

    /// <summary>The shake offset of the last frame.</summary>
    public Vector3 CurrentShake => m_lastShake;

    public virtual Vector3 CalcLookAtPos()
    {
        var target = targetTransform!.Position;
        var basePosition = onlyOffsetSmooth ? m_lastTargetPos : target;
        var desired = basePosition + Vector3.Transform(targetOffset, Heading(targetTransform));
        if (smoothTime > 0)
        {
            desired = SmoothDamp.Toward(m_lastLookAtPos, desired, ref m_velocity, smoothTime, Player.Time.DeltaTime);
        }
        return onlyOffsetSmooth ? desired + (target - basePosition) : desired;
    }

    public virtual Vector3 GetCameraOffset()
    {
        var p = pitchAngle * DegreesToRadians;
        var y = yawAngle * DegreesToRadians;
        return new Vector3(distance * MathF.Cos(p) * MathF.Cos(y), distance * MathF.Sin(p), distance * MathF.Cos(p) * MathF.Sin(y));
    }

    public virtual Vector3 GetCameraShake()
    {
        var delta = Player.Time.UnscaledDeltaTime;
        m_duration -= delta;
        if (m_duration <= 0)
        {
            return Vector3.Zero;
        }
        m_shakeDelta += delta;
        if (m_shakeDelta >= m_frequency)
        {
            m_lastShake = RandomInUnitSphere() * m_amplitude;
            m_shakeDelta = 0;
        }
        return m_lastShake;
    }

    /// <summary>Jumps to the target: no smoothing from wherever the camera was.</summary>
    public void Reset()
    {
        if (targetTransform is null)
        {
            return;
        }
        m_lastTargetPos = targetTransform.Position;
        m_lastLookAtPos = m_lastTargetPos + Vector3.Transform(targetOffset, Heading(targetTransform));
        Place(m_lastLookAtPos + GetCameraOffset(), m_lastLookAtPos);
    }

    /// <summary>Shakes for <paramref name="duration"/> real seconds, with a new offset every <paramref name="frequency"/> seconds.</summary>
    public void Shake(float duration, float frequency, Vector3 amplitude)
    {
        m_duration = duration;
        m_frequency = frequency;
        m_amplitude = amplitude;
    }

    protected override void OnStart() => Reset();

    protected override void OnLateUpdate()
    {
        if (targetTransform is null)
        {
            return;
        }
        var look = CalcLookAtPos();
        var offset = GetCameraOffset();
        var position = look + offset;
        if (OnUpdateCamera is { } subscribers)
        {
            subscribers(ref position);
            look = position - offset;
        }
        var shake = GetCameraShake();
        Place(position + shake, look + shake);
        m_lastTargetPos = targetTransform.Position;
        m_lastLookAtPos = look;
    }

    /// <summary>The target's turn about the world's up axis, its pitch and roll left out.</summary>
    private static Quaternion Heading(Transform target)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, target.Rotation);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }

    private void Place(Vector3 position, Vector3 lookAt)
    {
        Transform.Position = position;
        if (Vector3.DistanceSquared(position, lookAt) < 1e-12f)
        {
            return;
        }
        // The camera looks along its -Z with its Y up.
        var view = Matrix4x4.CreateLookAt(position, lookAt, Vector3.UnitY);
        Matrix4x4.Invert(view, out var world);
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(world);
    }

    private Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var point = new Vector3((_random.NextSingle() * 2) - 1, (_random.NextSingle() * 2) - 1, (_random.NextSingle() * 2) - 1);
            if (point.LengthSquared() <= 1)
            {
                return point;
            }
        }
    }
}
