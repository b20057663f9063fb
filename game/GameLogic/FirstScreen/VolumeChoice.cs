/*
 * Steps the two volumes from four buttons and shows them as percentages. Each button handler
 * passes an option and a signed step to Change, which leaves the new value to SoundVolumes and
 * then redraws the texts. No volume is kept here, so the display reads SoundVolumes again each
 * time.
 */
using System.Globalization;
using GameLogic.Flow;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.FirstScreen;

/// <summary>
/// The lobby's sound and music volumes: a - and a + button each, the value shown between them in the current
/// language's number format. A change is stored in the local options and reaches the sound manager at once.
/// </summary>
public sealed class VolumeChoice : Component
{
    public const string SOUND_TAG = "GLOBAL_SOUND";
    public const string MUSIC_TAG = "GLOBAL_MUSIC";

    public Text? SoundLabel { get; set; }

    public Text? SoundValue { get; set; }

    public Button? SoundDown { get; set; }

    public Button? SoundUp { get; set; }

    public Text? MusicLabel { get; set; }

    public Text? MusicValue { get; set; }

    public Button? MusicDown { get; set; }

    public Button? MusicUp { get; set; }

    protected override void OnStart()
    {
        SoundDown?.Clicked.AddListener(QuieterSound);
        SoundUp?.Clicked.AddListener(LouderSound);
        MusicDown?.Clicked.AddListener(QuieterMusic);
        MusicUp?.Clicked.AddListener(LouderMusic);
        ShowTexts();
    }

    /// <summary>
    /// Delegates made from the same method and instance compare equal, so none need storing for the
    /// removal.
    /// </summary>
    protected override void OnDestroy()
    {
        SoundDown?.Clicked.RemoveListener(QuieterSound);
        SoundUp?.Clicked.RemoveListener(LouderSound);
        MusicDown?.Clicked.RemoveListener(QuieterMusic);
        MusicUp?.Clicked.RemoveListener(LouderMusic);
    }

    private void QuieterSound() => Change(Option.SOUND_VOLUME, -SoundVolumes.STEP);

    private void LouderSound() => Change(Option.SOUND_VOLUME, SoundVolumes.STEP);

    private void QuieterMusic() => Change(Option.MUSIC_VOLUME, -SoundVolumes.STEP);

    private void LouderMusic() => Change(Option.MUSIC_VOLUME, SoundVolumes.STEP);

    /// <summary>
    /// The log line uses invariant formatting, so 0.7 is written with a point in any language.
    /// </summary>
    private void Change(Option option, float delta)
    {
        var value = SoundVolumes.Change(option, delta);
        Player.Log.Info(FormattableString.Invariant($"[Lobby] {option} {value:0.0}"));
        ShowTexts();
    }

    /// <summary>
    /// Reached by name through the broadcast in LanguageChoice, after the string tables are
    /// reloaded; renaming it would cut that link.
    /// </summary>
    private void OnLanguageChanged() => ShowTexts();

    private void ShowTexts()
    {
        ScreenTexts.Show(SoundLabel, SOUND_TAG);
        ScreenTexts.Show(MusicLabel, MUSIC_TAG);
        // Without a culture for the language, the invariant one formats the numbers.
        var culture = Localization.GetCultureInfo() ?? CultureInfo.InvariantCulture;
        if (SoundValue is not null)
        {
            // P0 multiplies by 100 and drops decimals, so 0.7 shows as 70 percent.
            SoundValue.Value = SoundVolumes.Sound.ToString("P0", culture);
        }
        if (MusicValue is not null)
        {
            MusicValue.Value = SoundVolumes.Music.ToString("P0", culture);
        }
    }
}
