using Orvik;

namespace GameLogic.Flow;

/// <summary>
/// The player's sound and music volumes: kept in the local options (options.txt), so they survive a restart, and
/// handed to the sound manager whenever they change or a screen with a listener starts.
/// </summary>
public static class SoundVolumes
{
    public const float STEP = 0.1f;

    private static LocalOptions? s_loaded;

    public static float Sound => Read(Option.SOUND_VOLUME);

    public static float Music => Read(Option.MUSIC_VOLUME);

    /// <summary>Moves a volume by <paramref name="delta"/>, kept within 0 to 1 in whole steps; gives the new value.</summary>
    public static float Change(Option option, float delta)
    {
        var value = Math.Clamp(MathF.Round((Read(option) + delta) / STEP) * STEP, 0f, 1f);
        Store().Set(option.ToString(), value);
        Apply();
        return value;
    }

    /// <summary>Gives both volumes to the sound manager, once it has found a listener.</summary>
    public static void Apply()
    {
        if (SoundManager.Get() is { } sounds && sounds.Init())
        {
            sounds.SetFXVolume(Sound);
            sounds.SetBGMVolume(Music);
        }
    }

    private static float Read(Option option) =>
        Store().Has(option.ToString()) && Store().Get<object>(option.ToString()) is float value
            ? value
            : (float)OptionDataTables.s_defaultsMap[option];

    // The framework leaves loading the store to the game: it is read once, and again after a reset made a new one.
    private static LocalOptions Store()
    {
        var store = LocalOptions.Get();
        if (!ReferenceEquals(store, s_loaded))
        {
            store.Initialize();
            s_loaded = store;
        }
        return store;
    }
}
