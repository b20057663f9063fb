namespace Orvik;

public delegate void MoveStartHandler();

/// <summary>The joystick's axis values: horizontal, and vertical (the game's forward axis).</summary>
public delegate void MoveHandler(float xAxisValue, float zAxisValue);

public delegate void MoveEndHandler();
