/*
 * Lists the keys whose values LocalOptions converts to a type on loading; a key that is not among
 * these names stays plain text. Lines are matched by member name, ignoring case, so after a rename
 * the lines saved under the old name load as unknown text. The file holds the names and not the
 * numbers.
 */
namespace Orvik;

/// <summary>The local settings the framework knows; their names are the keys in options.txt.</summary>
public enum Option
{
    [OptionDescription(typeof(int), 0)]
    CLIENT_OPTIONS_VERSION = 0,
    [OptionDescription(typeof(int), 0)]
    SERVER_OPTIONS_VERSION = 1,
    /// <summary>
    /// LocalOptions.Get does not consult the default given here: with no HUD line stored,
    /// GetBool("HUD") returns false, not true.
    /// </summary>
    [OptionDescription(typeof(bool), true)]
    HUD = 2,
    /// <summary>
    /// Stored as a name; a number found in the file is replaced by the matching Locale name on
    /// loading.
    /// </summary>
    [OptionDescription(typeof(string), "testLocale")]
    LOCALE = 3,
    [OptionDescription(typeof(bool), true)]
    ERROR_SCREEN = 4,
    [OptionDescription(typeof(bool), false)]
    TOUCH_MODE = 5,
    [OptionDescription(typeof(bool), true)]
    CURSOR = 6,
    [OptionDescription(typeof(bool), true)]
    SOUND = 7,
    [OptionDescription(typeof(bool), true)]
    MUSIC = 8,
    /// <summary>
    /// Written with a decimal point whatever the device's language, as in "SOUND_VOLUME=0.85".
    /// </summary>
    [OptionDescription(typeof(float), 0.85f)]
    SOUND_VOLUME = 9,
    [OptionDescription(typeof(float), 0.5f)]
    MUSIC_VOLUME = 10,
    [OptionDescription(typeof(bool), true)]
    BACKGROUND_SOUND = 11,
    [OptionDescription(typeof(int), 0)]
    GFX_WIDTH = 12,
    [OptionDescription(typeof(int), 0)]
    GFX_HEIGHT = 13,
    [OptionDescription(typeof(bool), false)]
    GFX_FULLSCREEN = 14,
    [OptionDescription(typeof(int), 0)]
    GFX_QUALITY = 15,
    [OptionDescription(typeof(bool), false)]
    GFX_WIN_CAMERA_CLEAR = 16,
    [OptionDescription(typeof(int), 0)]
    GFX_TARGET_FRAME_RATE = 17,
    [OptionDescription(typeof(int), 0)]
    GFX_MSAA = 18,
    [OptionDescription(typeof(bool), false)]
    GFX_FXAA = 19,
    [OptionDescription(typeof(int), 0)]
    GFX_VSYNC = 20,
    [OptionDescription(typeof(int), 0)]
    GFX_WIN_POSX = 21,
    [OptionDescription(typeof(int), 0)]
    GFX_WIN_POSY = 22,
    [OptionDescription(typeof(bool), true)]
    RECONNECT = 23,
    [OptionDescription(typeof(float), 60.0f)]
    RECONNECT_TIMEOUT = 24,
    [OptionDescription(typeof(float), 5.0f)]
    RECONNECT_RETRY_TIME = 25,
    [OptionDescription(typeof(int), 0)]
    PREFERRED_CDN_INDEX = 26,
    [OptionDescription(typeof(int), 0)]
    LAST_SCENE_MODE = 27,
    [OptionDescription(typeof(long), 0)]
    LOCAL_TUTORIAL_PROGRESS = 28,
    [OptionDescription(typeof(int), 0)]
    LAST_FAILED_DOP_VERSION = 29,
    [OptionDescription(typeof(int), 0)]
    TUTORIAL_LOST_PROGRESS = 30,
}
