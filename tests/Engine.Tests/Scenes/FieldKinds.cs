/*
 * Serves as the target component for the tests of document values, which match its members by
 * name. Some initial values differ from what the documents set, so that an assignment can be told
 * from an untouched member.
 */
using System.Numerics;
using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Tests.Scenes;

/// <summary>One member of every kind a document can set.</summary>
public sealed class FieldKinds : Component
{
    public int Count;
    public float Speed;
    public double Precise;
    public long Big;
    public byte Small;
    public bool Flag;
    public string? Label;
    public char Letter;
    public Mood Mood;
    public Vector2 Offset;
    public Vector3 Direction;
    public Vector4 Plane;
    public Quaternion Turn;
    public Color Tint;
    public Color Shade;
    /// <summary>
    /// Starts at 5 so that a null from the document visibly replaces it.
    /// </summary>
    public int? Maybe = 5;
    public string? Nothing = "default";
    public int[] Numbers = [];
    public Mood[] Moods = [];
    public List<string> Words = [];
    public List<Vector2> Points = [];
    public Stats? Stats;
    public Bounds Range;
    public Texture? Picture;
    public Sprite? Icon;
    public FontFace? Font;
    public FontFace? SameFont;
    public string? Story;
    public byte[]? Blob;
    /// <summary>
    /// Being readonly, it is reported as an unknown field when a document names it.
    /// </summary>
    public readonly int Fixed = 3;

    /// <summary>
    /// Private, yet settable from a document under its exact name, underscore included.
    /// </summary>
    [SceneField]
    private int _hidden = -1;

    public float Volume { get; set; }

    public int Hidden => _hidden;
}
