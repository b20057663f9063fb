using System.Collections;
using System.Numerics;
using GameLogic.Round;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Input;
using Tidepool.Engine.Routines;
using Tidepool.Engine.UI;

namespace GameLogic.Flow;

/// <summary>
/// Plays one round with no person at the device, for checking the whole game on a headless client: Play in the
/// lobby, a few attacks in the arena, Leave, Lobby on the results, then Quit. Asked for with the client option
/// <c>--script round</c>; the client's <c>--timeout</c> bounds it.
/// </summary>
public sealed class RoundScript : Component
{
    public const string OPTION = "--script";
    public const string ROUND = "round";
    public const int ATTACKS = 3;

    public static bool IsRequested(IReadOnlyList<string> arguments)
    {
        for (var i = 0; i + 1 < arguments.Count; i++)
        {
            if (arguments[i] == OPTION && arguments[i + 1] == ROUND)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Starts the script on an object of its own that outlives the screens.</summary>
    public static void Begin(Player player)
    {
        var host = player.CreateObject(nameof(RoundScript));
        player.Scenes.KeepAcrossLoads(host);
        host.AddComponent<RoundScript>();
    }

    protected override void OnStart() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return ScreenShown(GameMode.Lobby);
        Say("lobby shown, pressing Play");
        yield return Tap("Canvas/Play");
        yield return ScreenShown(GameMode.Arena);
        for (var attack = 1; attack <= ATTACKS; attack++)
        {
            yield return new WaitSeconds(0.4f);
            Say($"attack {attack}");
            var screen = Player.Interface.ScreenSize;
            yield return Tap(new Vector2(screen.X * 0.75f, screen.Y * 0.5f));
        }
        yield return new WaitSeconds(0.4f);
        Say("leaving the round");
        yield return Tap("Canvas/Leave");
        yield return ScreenShown(GameMode.Results);
        var score = RoundScore.Current;
        Say($"results shown: {score.CratesBroken} crates broken, {score.ItemsPicked} items picked");
        yield return Tap("Canvas/Lobby");
        yield return ScreenShown(GameMode.Lobby);
        Say("back in the lobby, pressing Quit");
        yield return Tap("Canvas/Quit");
    }

    private static WaitUntil ScreenShown(GameMode mode) =>
        new(() => SceneMgr.GetMode() == (int)mode && SceneMgr.IsSceneLoaded() && !SceneMgr.IsTransitioning());

    private IEnumerator Tap(string path)
    {
        // The screen's components start the frame after it loaded: its buttons listen from then on.
        yield return null;
        if (Player.Find(path) is not { RectTransform: { } rect } target || target.GetComponentInParent<Canvas>() is not { } canvas)
        {
            Player.Log.Error($"[Script] nothing to tap at {path}");
            yield break;
        }
        yield return Tap(canvas.GetScreenRect(rect).Center);
    }

    private IEnumerator Tap(Vector2 point)
    {
        Player.Input.InjectTouch(new Touch(0, TouchPhase.Began, point, Vector2.Zero, 0, 1));
        yield return null;
        Player.Input.InjectTouch(new Touch(0, TouchPhase.Ended, point, Vector2.Zero, 0, 1));
        yield return null;
    }

    private void Say(string what) => Player.Log.Info("[Script] " + what);
}
