/*
 * Holds a Min and Max pair as a struct-typed field value.
 */
namespace Tidepool.Engine.Tests.Scenes;

public struct Bounds
{
    public float Min;
    public float Max;
}
