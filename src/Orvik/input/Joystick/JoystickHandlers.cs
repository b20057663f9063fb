namespace Orvik;

/// <summary>A finger (or the keyboard, on desktop builds) took hold of the joystick.</summary>
public delegate void MoveStartHandler();

/// <summary>The joystick's axis values: horizontal, and vertical (the game's forward axis).</summary>
public delegate void MoveHandler(float xAxisValue, float zAxisValue);

/// <summary>The joystick was let go; its axes are back at rest.</summary>
public delegate void MoveEndHandler();
