/*
 * Puts the finished round's numbers on screen and sends the player on. RoundClock stores the time
 * in RoundScore.Current before it asks GameFlow for the results, so OnStart reads the score once
 * and nothing here updates it later. The buttons are hooked up in OnStart, unhooked in OnDestroy,
 * and lead to the arena or the lobby through GameFlow.
 */
using GameLogic.Flow;
using GameLogic.Round;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.Results;

/// <summary>The screen after a round: what the round's score holds (crates broken, items picked, time), and a
/// button for another round and one back to the lobby.</summary>
public sealed class ResultsScreen : Component
{
    public const string TITLE_TAG = "GLOBAL_RESULTS_TITLE";
    public const string CRATES_TAG = "GLOBAL_RESULTS_CRATES";
    public const string ITEMS_TAG = "GLOBAL_RESULTS_ITEMS";
    public const string TIME_TAG = "GLOBAL_RESULTS_TIME";
    public const string PLAY_AGAIN_TAG = "GLOBAL_PLAY_AGAIN";
    public const string LOBBY_TAG = "GLOBAL_LOBBY";

    public Text? Title { get; set; }

    public Text? Crates { get; set; }

    public Text? Items { get; set; }

    public Text? Time { get; set; }

    public Button? PlayAgainButton { get; set; }

    public Text? PlayAgainCaption { get; set; }

    public Button? LobbyButton { get; set; }

    public Text? LobbyCaption { get; set; }

    protected override void OnStart()
    {
        ScreenTexts.EnsureLoaded();
        // The finished score stays in Current until the next RoundClock starts and calls
        // RoundScore.Begin, which puts in a new object instead of clearing this one.
        var score = RoundScore.Current;
        ScreenTexts.Show(Title, TITLE_TAG);
        ScreenTexts.Show(Crates, CRATES_TAG, score.CratesBroken);
        ScreenTexts.Show(Items, ITEMS_TAG, score.ItemsPicked);
        ScreenTexts.Show(Time, TIME_TAG, score.Seconds);
        ScreenTexts.Show(PlayAgainCaption, PLAY_AGAIN_TAG);
        ScreenTexts.Show(LobbyCaption, LOBBY_TAG);
        PlayAgainButton?.Clicked.AddListener(PlayAgain);
        LobbyButton?.Clicked.AddListener(ToLobby);
        Player.Log.Info($"[Results] {Crates?.Value} | {Items?.Value} | {Time?.Value}");
    }

    protected override void OnDestroy()
    {
        // Takes off what OnStart added; a button that was not set is skipped in both places.
        PlayAgainButton?.Clicked.RemoveListener(PlayAgain);
        LobbyButton?.Clicked.RemoveListener(ToLobby);
    }

    private void PlayAgain() => GameFlow.Go(GameMode.Arena);

    private void ToLobby() => GameFlow.Go(GameMode.Lobby);
}
