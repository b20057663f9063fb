using System.Numerics;

namespace Orvik;

/// <summary>Called each frame with where the camera is about to go; a subscriber may move it.</summary>
public delegate void UpdateCameraHandler(ref Vector3 position);
