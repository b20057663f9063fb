namespace Tidepool.Engine;

/// <summary>Where the player's clock comes from: real time or a fixed step per frame.</summary>
public interface ITimeSource
{
    /// <summary>Seconds since the source was made.</summary>
    double Now { get; }

    /// <summary>Called once at the start of every frame; stepped sources move on here.</summary>
    void BeginFrame();
}
