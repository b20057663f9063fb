/*
 * Walks through the game's screens, from lobby to arena to results and back, and checks what each
 * one shows and what it passes on. The tests tap buttons by object path and let the device run
 * frames until the next scene is shown. Scores are raised directly on the round's score object,
 * reached by reflection, so no crate has to be hit. Other tests change the language and the
 * volumes and compare the screen with the files written to storage.
 */
using System.Numerics;
using GameInit_AOT;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;

namespace Tidepool.Orvik.Tests.FirstScreen;

/// <summary>The sample game's screens as the scene manager's modes: lobby, arena and results, played with injected taps.</summary>
public sealed class GameFlowTests : IDisposable
{
    /// <summary>
    /// An upper bound for the wait on the loading screen, so that a screen that never shows fails
    /// the test instead of hanging it.
    /// </summary>
    private const int MaxFrames = 100_000;

    private readonly FirstScreenDevice _device = new(Locale.enUS, "");

    private Player Player => _device.Player;

    public void Dispose() => _device.Dispose();

    [Fact]
    public void Leave_ends_the_round_under_the_loading_screen_the_results_show_its_score_and_lead_to_another_round_or_the_lobby()
    {
        _device.EnterArena();
        Assert.Equal("60 s left", _device.TextOf("Canvas/Countdown"));
        // 90 frames at 60 a second are 1.5 s, which leaves 58.5 s, shown as 59.
        Player.RunFrames(90);
        Assert.Equal("59 s left", _device.TextOf("Canvas/Countdown"));
        Score("CrateBroken");
        Score("ItemPicked");
        Score("ItemPicked");

        _device.Tap("Canvas/Leave");
        // The loading screen is caught while the change is under way; once the results are shown
        // it is gone again, as checked below.
        Assert.True(Player.RunUntil(() => SceneMgr.IsTransitioning() && LoadingScreenShown(), MaxFrames), "the loading screen never showed");
        _device.RunUntilShown("Results");

        Assert.False(LoadingScreenShown());
        // 1.5 s of play plus the few frames of the tap. The upper bound shows that time spent
        // under the loading screen does not count.
        Assert.InRange((float)ScoreValue("Seconds"), 1.5f, 1.6f);
        Assert.Equal(["Crates broken: 1", "Items picked: 2"], new[] { "Canvas/Crates", "Canvas/Items" }.Select(_device.TextOf));
        Assert.Matches(@"^Time: 1\.[56] s$", _device.TextOf("Canvas/Time"));
        _device.Tap("Canvas/PlayAgain");
        _device.RunUntilShown("Arena");
        Assert.Equal("60 s left", _device.TextOf("Canvas/Countdown"));
        // A second round starts with a new score, not with the one just shown.
        Assert.Equal(0, (int)ScoreValue("CratesBroken"));
        _device.Tap("Canvas/Leave");
        _device.RunUntilShown("Results");
        _device.Tap("Canvas/Lobby");
        _device.RunUntilShown("Main");
        Assert.Equal("Tidepool", _device.TextOf("Canvas/Title"));
        // Every screen was loaded afresh from its bundle, a second time too, and the loading screen is one object.
        Assert.DoesNotContain(_device.Messages, m => m.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
        Assert.Single(Player.Scenes.Kept.Roots, root => root.Name == "LoadingScreen");
    }

    /// <summary>
    /// The first case lets the full 60 s run out. The second ends after 60 + 30 frames, or 1.5 s,
    /// plus a few more, which the tolerance of 0.05 around 1.55 allows for.
    /// </summary>
    [Theory]
    [InlineData(false, 60f)]
    [InlineData(true, 1.55f)]
    public void The_round_ends_by_itself_when_its_time_is_up_or_every_crate_is_broken(bool breakAll, float seconds)
    {
        _device.EnterArena();
        Player.RunFrames(60);

        if (breakAll)
        {
            Score("CrateBroken");
            Score("CrateBroken");
            // Two of the three crates are broken: half a second later the arena must still be
            // active, so only the last one ends the round.
            Player.RunFrames(30);
            Assert.Equal("Arena", Player.Scenes.Active.Name);
            Score("CrateBroken");
        }
        _device.RunUntilShown("Results");

        Assert.Equal(seconds, (float)ScoreValue("Seconds"), 0.05f);
        Assert.Contains(_device.Messages, m => m.Message.StartsWith(breakAll ? "[Round] over (every crate is broken)" : "[Round] over (time is up)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, "zhCN", "潮汐池", "开始游戏", "音效")]
    [InlineData(2, "zhTW", "潮汐池", "開始遊戲", "音效")]
    [InlineData(4, "thTH", "ไทด์พูล", "เล่น", "เสียงประกอบ")]
    public void A_language_picked_in_the_lobby_shows_at_once_and_is_kept_for_the_next_start(int button, string language, string title, string play, string sound)
    {
        _device.EnterMain();
        // The boot has the loading screen's table loaded.
        GameStrings.LoadCategory("UPDATE");
        // The button carries the language's display text, which also ties the button number to the
        // language code in each case.
        Assert.Equal(LanguagesSetting.GetLangShowText(language), _device.TextOf($"Canvas/Language {button}/Text"));

        _device.Tap($"Canvas/Language {button}");

        Assert.Equal([title, play, sound], new[] { "Canvas/Title", "Canvas/Play/Text", "Canvas/Sound/Label" }.Select(_device.TextOf));
        Assert.Equal(language, LanguagesSetting.Language);
        Assert.Equal(language, global::Orvik.Localization.GetLocaleName());
        // The bundle variants follow the language too, under its lower-case name.
        Assert.Equal([language.ToLowerInvariant()], AssetBundleManager.activeVariants!);
        // Loaded again from the file and not asked of the running player, so it proves that the
        // choice would survive a restart.
        Assert.Equal(language, StoredPreferences.Load(Player.Preferences.FilePath).GetString(LanguagesSetting.PrefKey));
        // The loading screen's texts follow too.
        Assert.Equal(GameStrings.Get("UPDATE_LOADING"), File.ReadAllLines(Path.Combine(_device.StringsFolder, language, "UPDATE.txt"))
            .Single(line => line.StartsWith("UPDATE_LOADING\t", StringComparison.Ordinal)).Split('\t')[1]);
    }

    [Fact]
    public void The_volume_buttons_step_within_0_and_1_store_the_volumes_in_the_options_and_reach_the_sound_manager()
    {
        _device.EnterMain();

        // Two steps up must end at 100% and not above; one step down brings the music to 40%.
        _device.Tap("Canvas/Sound/Up");
        _device.Tap("Canvas/Sound/Up");
        _device.Tap("Canvas/Music/Down");

        Assert.Equal(["100%", "40%"], new[] { "Canvas/Sound/Value", "Canvas/Music/Value" }.Select(_device.TextOf));
        var options = File.ReadAllLines(Path.Combine(Player.Application.PersistentDataPath, LocalOptions.OPTIONS_FILE_NAME));
        // The whole file is compared, so it must hold these two lines in this order and nothing
        // else.
        Assert.Equal(["MUSIC_VOLUME=0.4", "SOUND_VOLUME=1"], options);
        var sounds = SoundManager.Get()!;
        // Screen, file and sound manager must agree on the same two volumes.
        Assert.Equal((1f, 0.4f), (sounds.m_FXSetting!.volume, sounds.m_BGMSetting!.volume));
        // The lobby's music plays on the music source, at the music volume.
        Assert.True(sounds.m_BGM!.IsPlaying);
        Assert.Equal("Sounds/lobby-music.wav", sounds.m_BGM.Clip!.Name);
        Assert.Equal(0.4f, sounds.m_BGM.Volume, 0.001f);
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("Arena")]
    [InlineData("Results")]
    public void On_every_screen_errors_go_to_the_reporter_and_a_two_finger_hold_opens_the_console(string screen)
    {
        _device.EnterMain();
        // The results can be reached only by way of the arena, so that case takes both steps.
        if (screen != "Main")
        {
            _device.Tap("Canvas/Play");
            _device.RunUntilShown("Arena");
        }
        if (screen == "Results")
        {
            _device.Tap("Canvas/Leave");
            _device.RunUntilShown("Results");
        }
        Assert.NotNull(ErrorReporter.Get());
        Assert.True(SceneConsole.Get()!.IsHidden);

        // Three and a half seconds of two fingers held still, at 60 frames a second.
        Vector2 first = new(100, 100), second = new(300, 100);
        // Both fingers go down before the first frame runs, so the hold begins with two.
        Player.Input.InjectTouch(new Touch(0, TouchPhase.Began, first, Vector2.Zero, 0, 1));
        Player.Input.InjectTouch(new Touch(1, TouchPhase.Began, second, Vector2.Zero, 0, 1));
        // 210 frames at 60 a second make 3.5 s. Each pass reports the fingers as still resting,
        // ready for the next frame.
        for (var frame = 0; frame < 210; frame++)
        {
            Player.RunFrame();
            Player.Input.InjectTouch(new Touch(0, TouchPhase.Stationary, first, Vector2.Zero, 0, 1));
            Player.Input.InjectTouch(new Touch(1, TouchPhase.Stationary, second, Vector2.Zero, 0, 1));
        }
        Player.RunFrame();

        Assert.False(SceneConsole.Get()!.IsHidden);
        Assert.Contains(SceneConsole.Get()!.Messages, message => message.StartsWith("[Flow] to ", StringComparison.Ordinal));
    }

    /// <summary>
    /// False both when the object does not exist and when it or a parent is switched off.
    /// </summary>
    private bool LoadingScreenShown() => Player.Find("LoadingScreen/Loading/Shade") is { ActiveInHierarchy: true };

    // The round's score lives in the game's code package, loaded from bytes: reached by name.
    private object Score()
    {
        // Read anew on each call, because another round has another score; a kept reference would
        // go on showing the old one.
        var type = _device.GameCode.GetType("GameLogic.Round.RoundScore")!;
        return type.GetProperty("Current")!.GetValue(null)!;
    }

    /// <summary>
    /// Calls the score's method of that name, which must be public and take no arguments.
    /// </summary>
    private void Score(string count) => Score().GetType().GetMethod(count)!.Invoke(Score(), null);

    /// <summary>
    /// The value comes back boxed, so callers must cast to its exact type: int for counts, float
    /// for seconds.
    /// </summary>
    private object ScoreValue(string name) => Score().GetType().GetProperty(name)!.GetValue(Score())!;
}
