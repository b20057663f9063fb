namespace Tidepool.Engine.Physics;

/// <summary>
/// A shape attached to an object for hit tests. There is no simulation: a collider only tells where it is in the
/// world (<see cref="Bounds"/>). A disabled collider takes no part in hit tests.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The smallest world-axis box holding the shape as its object is placed now.</summary>
    public abstract Bounds Bounds { get; }
}
