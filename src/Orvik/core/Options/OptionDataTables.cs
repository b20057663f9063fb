/*
 * Gives Options the facts it needs about each option: the type a value is stored as, and what a
 * read yields when nothing is stored. SetValue takes the target type from the type table before it
 * converts and writes, while GetOption turns to the default table only when the store has no entry
 * under the option's name. An option without a default, such as LOCALE, then reads as null, so
 * HasOption is false for it once the store is initialised.
 */
namespace Orvik;

/// <summary>The value type of every option and the defaults of those that have one.</summary>
public static class OptionDataTables
{
    /// <summary>
    /// SetValue stores nothing for an option missing here, because GetOptionType logs an error and
    /// returns null. The type is also the conversion target: an int 1 given for SOUND_VOLUME is
    /// stored as the float 1. Repeating a key would silently keep the later type, since these
    /// entries assign through the indexer.
    /// </summary>
    public static readonly Dictionary<Option, Type> s_typeMap = new()
    {
        [Option.CLIENT_OPTIONS_VERSION] = typeof(int),
        [Option.SERVER_OPTIONS_VERSION] = typeof(int),
        [Option.HUD] = typeof(bool),
        [Option.LOCALE] = typeof(string),
        [Option.ERROR_SCREEN] = typeof(bool),
        [Option.TOUCH_MODE] = typeof(bool),
        [Option.CURSOR] = typeof(bool),
        [Option.SOUND] = typeof(bool),
        [Option.MUSIC] = typeof(bool),
        [Option.SOUND_VOLUME] = typeof(float),
        [Option.MUSIC_VOLUME] = typeof(float),
        [Option.BACKGROUND_SOUND] = typeof(bool),
        [Option.GFX_WIDTH] = typeof(int),
        [Option.GFX_HEIGHT] = typeof(int),
        [Option.GFX_FULLSCREEN] = typeof(bool),
        [Option.GFX_QUALITY] = typeof(int),
        [Option.GFX_WIN_CAMERA_CLEAR] = typeof(bool),
        [Option.GFX_TARGET_FRAME_RATE] = typeof(int),
        [Option.GFX_MSAA] = typeof(int),
        [Option.GFX_FXAA] = typeof(bool),
        [Option.GFX_VSYNC] = typeof(int),
        [Option.GFX_WIN_POSX] = typeof(int),
        [Option.GFX_WIN_POSY] = typeof(int),
        [Option.RECONNECT] = typeof(bool),
        [Option.RECONNECT_TIMEOUT] = typeof(float),
        [Option.RECONNECT_RETRY_TIME] = typeof(float),
        [Option.PREFERRED_CDN_INDEX] = typeof(int),
        [Option.LAST_SCENE_MODE] = typeof(int),
        [Option.LOCAL_TUTORIAL_PROGRESS] = typeof(long),
        [Option.LAST_FAILED_DOP_VERSION] = typeof(int),
        [Option.TUTORIAL_LOST_PROGRESS] = typeof(int),
    };

    // LOCAL_TUTORIAL_PROGRESS is a long option whose default is held as an int.
    public static readonly Dictionary<Option, object> s_defaultsMap = new()
    {
        [Option.HUD] = true,
        [Option.ERROR_SCREEN] = true,
        [Option.TOUCH_MODE] = false,
        [Option.CURSOR] = true,
        [Option.SOUND] = true,
        [Option.MUSIC] = true,
        [Option.SOUND_VOLUME] = 0.85f,
        [Option.MUSIC_VOLUME] = 0.5f,
        [Option.BACKGROUND_SOUND] = true,
        [Option.GFX_QUALITY] = 1,
        [Option.RECONNECT] = true,
        [Option.RECONNECT_TIMEOUT] = 60.0f,
        [Option.RECONNECT_RETRY_TIME] = 5.0f,
        [Option.LOCAL_TUTORIAL_PROGRESS] = 0,
        [Option.TUTORIAL_LOST_PROGRESS] = 0,
    };
}
