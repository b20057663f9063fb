namespace Tidepool.Engine.Input;

/// <summary>How a held modifier key adds a second finger to the mouse's one.</summary>
public enum SecondFinger
{
    None,

    /// <summary>Mirrored around the screen centre: dragging pinches and twists.</summary>
    Mirrored,

    /// <summary>A fixed distance beside the first, moving with it: dragging swipes with two fingers.</summary>
    Parallel,
}
