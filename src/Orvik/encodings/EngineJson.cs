using System.Globalization;
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Animation;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Teaches the object JSON the texts of four engine value types: a 3-vector as "x,y,z", a quaternion as "x,y,z,w",
/// a scene object as nothing, an animation curve as "pre,post|key@key..." with each key "time,value,in,out,mode".
/// Numbers are written and read in the invariant form, so stored data means the same under any device language;
/// a piece that is not a number reads as 0, and missing pieces read as 0.
/// </summary>
public static class EngineJson
{
    public static bool init;

    public static void Init()
    {
        if (init)
        {
            return;
        }
        ObjectJson.RegisterEncoder(new(typeof(Vector3), WriteVector3, ReadVector3));
        ObjectJson.RegisterEncoder(new(typeof(Quaternion), WriteQuaternion, ReadQuaternion));
        ObjectJson.RegisterEncoder(new(typeof(SceneObject), static _ => null, static _ => null));
        ObjectJson.RegisterEncoder(new(typeof(AnimationCurve), WriteCurve, ReadCurve));
        init = true;
    }

    private static string? WriteVector3(object? value) => value is Vector3 v ? Join(v.X, v.Y, v.Z) : null;

    private static object ReadVector3(string text)
    {
        var parts = text.Split(',');
        return new Vector3(Piece(parts, 0), Piece(parts, 1), Piece(parts, 2));
    }

    private static string? WriteQuaternion(object? value) => value is Quaternion q ? Join(q.X, q.Y, q.Z, q.W) : null;

    private static object ReadQuaternion(string text)
    {
        var parts = text.Trim('(', ')').Split(',');
        return new Quaternion(Piece(parts, 0), Piece(parts, 1), Piece(parts, 2), Piece(parts, 3));
    }

    // The engine's curves clamp at both ends and have no tangent modes: both wrap modes and every key's mode are 0.
    private static string? WriteCurve(object? value) =>
        value is AnimationCurve curve
            ? "0,0|" + string.Join("@", curve.Keys.Select(k => Join(k.Time, k.Value, k.InTangent, k.OutTangent) + ",0"))
            : null;

    private static object ReadCurve(string text)
    {
        var bar = text.IndexOf('|');
        var keysText = bar < 0 ? "" : text[(bar + 1)..];
        var keys = keysText.Length == 0
            ? []
            : keysText.Split('@').Select(k => k.Split(',')).Select(p => new Keyframe(Piece(p, 0), Piece(p, 1), Piece(p, 2), Piece(p, 3)));
        return new AnimationCurve([.. keys]);
    }

    private static string Join(params float[] numbers) => string.Join(",", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    private static float Piece(string[] parts, int index) =>
        index < parts.Length && float.TryParse(parts[index].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : 0f;

    internal static void ResetForTests()
    {
        init = false;
        ObjectJson.ResetForTests();
    }
}
