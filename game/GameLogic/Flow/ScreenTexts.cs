using Orvik;
using Tidepool.Engine.UI;

namespace GameLogic.Flow;

/// <summary>Puts the string tables' texts on a screen's labels; a label whose tag no table has keeps what its scene gave it.</summary>
internal static class ScreenTexts
{
    private const string TAG_PROBE = "GLOBAL_GAME_TITLE";

    /// <summary>Loads the game's own table when the boot has not.</summary>
    public static void EnsureLoaded()
    {
        if (!GameStrings.HasKey(TAG_PROBE))
        {
            GameStrings.LoadCategory(GameStrings.GlobalName);
        }
    }

    public static void Show(Text? text, string tag)
    {
        if (text is not null && GameStrings.HasKey(tag))
        {
            text.Value = GameStrings.Get(tag);
        }
    }

    public static void Show(Text? text, string tag, params object?[] args)
    {
        if (text is not null && GameStrings.HasKey(tag))
        {
            text.Value = GameStrings.Format(tag, args);
        }
    }
}
