using System.Numerics;

namespace Orvik;

/// <summary>A one-finger event: the finger's id and where it is (screen pixels, y up).</summary>
public delegate void TouchHandler(int fingerIndex, Vector2 position);

/// <summary>A one-finger swipe: where it started, where the finger is, its direction, length and vector.</summary>
public delegate void SwipeHandler(int fingerIndex, Vector2 startPosition, Vector2 position, SwipeType swipe, float swipeLength, Vector2 swipeVector);

/// <summary>A two-finger event at the fingers' midpoint.</summary>
public delegate void Touch2FingersHandler(Vector2 position);

/// <summary>A two-finger swipe: how far the fingers' midpoint travelled, in pixels, and in which direction.</summary>
public delegate void Swipe2FingersHandler(float swipeLength, SwipeType swipe);

/// <summary>The change of the fingers' distance this frame, in pixels.</summary>
public delegate void PinchHandler(float deltaPinch);

/// <summary>The turn of the line between the fingers this frame, in degrees (counter-clockwise positive).</summary>
public delegate void TwistHandler(float angle);
