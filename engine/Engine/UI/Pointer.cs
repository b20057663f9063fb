using System.Numerics;

namespace Tidepool.Engine.UI;

/// <summary>
/// One pointer over the interface, the mouse or a finger, as handlers see it. The interface keeps one per
/// pointer id and reuses it from press to press. Positions are device pixels with y pointing down.
/// </summary>
public sealed class Pointer
{
    /// <summary>The id of the mouse; fingers use their finger ids.</summary>
    public const int MouseId = -1;

    internal Pointer(int id)
    {
        Id = id;
    }

    public int Id { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the pointer was last seen.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current or last press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The topmost hit object under the pointer, or null over nothing.</summary>
    public SceneObject? Over { get; internal set; }

    /// <summary>The object that received the press, or null when nothing did.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object that receives the drag of this press, or null when nothing does.</summary>
    public SceneObject? DragObject { get; internal set; }

    internal SceneObject? EnteredObject { get; set; }

    public override string ToString() => $"pointer {Id} at {Position}";
}
