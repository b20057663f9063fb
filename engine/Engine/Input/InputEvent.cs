using System.Numerics;

namespace Tidepool.Engine.Input;

/// <summary>
/// One raw input event as the window reported it: a mouse button (<see cref="MouseButton"/> as the code), a key
/// (<see cref="Keys"/>) or a finger (its id). Positions are device pixels with y pointing down; key events have none.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Position);
