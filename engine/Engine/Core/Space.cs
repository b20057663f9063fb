namespace Tidepool.Engine;

/// <summary>Which coordinates a movement is given in: the world's, or the object's parent's (its local ones).</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
