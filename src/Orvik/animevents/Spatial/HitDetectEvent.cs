using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Physics;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Finds which objects of <see cref="from"/> lie inside a fan, line, box or sphere in front of the attacker and puts
/// them in <see cref="to"/>; the game's code reads <see cref="to"/> and applies the damage.
/// </summary>
[EventMenu("受击检测")]
public sealed class HitDetectEvent : KinemoEvent
{
    public enum DamageShape
    {
        Fan = 0,
        Line = 1,
        Point = 2,
        Box = 3,
        Sphere = 4,
    }

    [Show("空间")]
    public int space = 2;

    [Show("绑点")]
    public string mount = "";

    [Show("位置偏移")]
    public Vector3 position;

    [Show("检查列表")]
    public VarSceneObjects? from;

    [Show("命中列表")]
    public VarSceneObjects? to;

    [Show("检测形状")]
    public DamageShape damageShape = DamageShape.Fan;

    [Show("角度", nameof(damageShape), DamageShape.Fan)]
    public float angle;

    [Show("半径", nameof(damageShape), DamageShape.Fan, DamageShape.Sphere)]
    public float radius;

    [Show("大小", nameof(damageShape), DamageShape.Line, DamageShape.Box)]
    public Vector3 boxSize;

    private readonly MountPoint m_mount = new();
    private Vector3 m_center;

    /// <summary>The centre of the last test, in the world.</summary>
    public Vector3 center => m_center;

    public override void Start(SceneObject caller)
    {
        if (from is null || to is null)
        {
            return;
        }
        var attack = m_mount.Resolve(caller, space, mount);
        if (attack is null)
        {
            return;
        }
        m_center = attack.TransformPoint(position);
        if (damageShape is DamageShape.Box or DamageShape.Sphere && attack.SceneObject.GetComponent<Collider>() is { } collider)
        {
            m_center += collider.Bounds.Center - attack.Position;
        }
        to.Clear();
        var candidates = from.value;
        if (candidates is null)
        {
            return;
        }
        foreach (var candidate in candidates)
        {
            if (candidate is { IsDestroyed: false } && DetectRange(attack, candidate.Transform.Position))
            {
                to.Add(candidate);
            }
        }
    }

    /// <summary>How far in front of the attacker the shape reaches.</summary>
    public float GetRange() => damageShape switch
    {
        DamageShape.Fan or DamageShape.Sphere => position.Z + radius,
        DamageShape.Line or DamageShape.Box => position.Z + (boxSize.Z * 0.5f),
        _ => 0,
    };

    /// <summary>Whether a world point lies in the shape placed on <paramref name="attack"/> at the last centre.</summary>
    public bool DetectRange(Transform attack, Vector3 p) => damageShape switch
    {
        DamageShape.Fan => InFan(TransformAxes.Forward(attack), p),
        DamageShape.Line => InLine(TransformAxes.Forward(attack), TransformAxes.Right(attack), p),
        DamageShape.Box => InBox(attack, p),
        DamageShape.Sphere => Vector3.Distance(m_center, p) < radius,
        _ => false,
    };

    // The fan and the line lie in the ground plane: heights and the axes' y parts are left out.
    private bool InFan(Vector3 f, Vector3 p)
    {
        if (angle <= 0)
        {
            return false;
        }
        var v = new Vector3(p.X - m_center.X, 0, p.Z - m_center.Z);
        var dist = v.Length();
        if (dist > radius)
        {
            return false;
        }
        if (angle >= 360)
        {
            return true;
        }
        var n = dist > 0.00001f ? v / dist : Vector3.Zero;
        // Clamped: rounding can put the cosine of a target straight ahead just above 1.
        var cos = Math.Clamp((f.X * n.X) + (f.Z * n.Z), -1f, 1f);
        return MathF.Acos(cos) * 57.29578f < angle * 0.5f;
    }

    private bool InLine(Vector3 f, Vector3 r, Vector3 p)
    {
        var v = new Vector3(p.X - m_center.X, 0, p.Z - m_center.Z);
        var along = (v.X * f.X) + (v.Z * f.Z);
        return along >= 0 && along < boxSize.Z && MathF.Abs((v.X * r.X) + (v.Z * r.Z)) < boxSize.X * 0.5f;
    }

    private bool InBox(Transform attack, Vector3 p)
    {
        var v = p - m_center;
        return MathF.Abs(Vector3.Dot(v, TransformAxes.Forward(attack))) < boxSize.Z * 0.5f
            && MathF.Abs(Vector3.Dot(v, TransformAxes.Right(attack))) < boxSize.X * 0.5f
            && MathF.Abs(Vector3.Dot(v, TransformAxes.Up(attack))) < boxSize.Y * 0.5f;
    }
}
