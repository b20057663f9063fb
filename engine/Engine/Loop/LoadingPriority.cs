namespace Tidepool.Engine;

/// <summary>Priority of background loads against the frame rate.</summary>
public enum LoadingPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}
