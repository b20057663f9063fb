namespace Tidepool.Engine.Routines;

/// <summary>
/// Anything a routine can yield to wait on: the routine resumes once <see cref="KeepWaiting"/> turns false.
/// Transfers, load operations and custom waits implement it; the player re-checks such waits
/// several times within a frame (inside a small time budget) so chains of quick operations move on promptly.
/// </summary>
public interface IWaitObject
{
    bool KeepWaiting { get; }
}
