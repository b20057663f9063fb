using System.Numerics;

namespace Tidepool.Engine.Input;

/// <summary>One finger on the screen this frame, in device pixels (y down).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta, float DeltaTime, int TapCount);
