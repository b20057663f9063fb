using System.Globalization;
using GameLogic.Arena;
using GameLogic.Flow;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.Round;

/// <summary>
/// The arena's round: begins a new score, counts down <see cref="Seconds"/> on screen, and ends when the time is
/// up, when every crate is broken or when the player presses Leave; then the results screen follows. Time runs on
/// the unscaled clock, so the attack's slow-motion dip does not lengthen the round.
/// </summary>
public sealed class RoundClock : Component
{
    public const string TIME_LEFT_TAG = "GLOBAL_ROUND_TIME_LEFT";
    public const string LEAVE_TAG = "GLOBAL_LEAVE";

    private float m_elapsed;
    private int m_crates = -1;
    private int m_shownSeconds = -1;
    private bool m_over;

    public float Seconds { get; set; } = 60f;

    public Text? Countdown { get; set; }

    public Button? LeaveButton { get; set; }

    public Text? LeaveCaption { get; set; }

    protected override void OnStart()
    {
        ScreenTexts.EnsureLoaded();
        RoundScore.Begin();
        SoundVolumes.Apply();
        // The round is played to its own sounds: the lobby's music stops until the lobby shows again.
        SoundManager.Get()?.m_BGM?.Stop();
        ScreenTexts.Show(LeaveCaption, LEAVE_TAG);
        LeaveButton?.Clicked.AddListener(Leave);
        ShowTimeLeft();
    }

    protected override void OnDestroy() => LeaveButton?.Clicked.RemoveListener(Leave);

    protected override void OnUpdate()
    {
        if (m_over)
        {
            return;
        }
        if (m_crates < 0)
        {
            // Counted once every start of the scene has run, when the arena has built its crates.
            m_crates = CountCrates();
            Player.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Round] begins: {Seconds:0} s, {m_crates} crates"));
        }
        m_elapsed += Player.Time.UnscaledDeltaTime;
        if (m_elapsed >= Seconds)
        {
            End("time is up");
        }
        else if (m_crates > 0 && RoundScore.Current.CratesBroken >= m_crates)
        {
            End("every crate is broken");
        }
        else
        {
            ShowTimeLeft();
        }
    }

    private void Leave()
    {
        if (!m_over)
        {
            End("left");
        }
    }

    private void End(string reason)
    {
        m_over = true;
        var score = RoundScore.Current;
        score.Finish(MathF.Min(m_elapsed, Seconds));
        Player.Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"[Round] over ({reason}): {score.CratesBroken} crates broken, {score.ItemsPicked} items picked, {score.Seconds:0.0} s"));
        GameFlow.Go(GameMode.Results);
    }

    // Only a change of the whole seconds writes the label, so steady frames format nothing.
    private void ShowTimeLeft()
    {
        var left = (int)MathF.Ceiling(MathF.Max(0f, Seconds - m_elapsed));
        if (left != m_shownSeconds)
        {
            m_shownSeconds = left;
            ScreenTexts.Show(Countdown, TIME_LEFT_TAG, left);
        }
    }

    // The arena's crate field, built by the arena's set-up in its own start.
    private int CountCrates()
    {
        foreach (var sceneObject in Player.AllObjects())
        {
            if (sceneObject.GetComponent<CrateField>() is { } field)
            {
                return field.Crates.Count;
            }
        }
        return 0;
    }
}
