using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.UI;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// A sound of a control or object, played through the <see cref="SoundManager"/>: on a click (adding a button when the
/// object has no control), a toggle turned on or a slider moved, or when its object is enabled or disabled; never
/// twice within its cool-down <see cref="CD"/> (real seconds).
/// </summary>
public class AudioBase : Component
{
    public AudioType audioType = AudioType.audio_UI;
    public AudioClip? audioClip;
    public Trigger trigger = Trigger.OnClick;
    public float volume = 1;
    public float CD;
    public float playTime;
    public Selectable? eventTrigger;

    private bool _playedOnce;

    public string GetLogInfo() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}({1},{2}):{3}", Name, audioType, trigger, audioClip?.Name ?? "null");

    protected override void OnStart()
    {
        if (trigger != Trigger.OnClick || audioType != AudioType.audio_UI)
        {
            return;
        }
        var control = SceneObject.GetComponent<Selectable>();
        if (control is null)
        {
            var button = SceneObject.AddComponent<Button>();
            button.Clicked.AddListener(OnClicked);
            control = button;
        }
        else if (control is Button button)
        {
            button.Clicked.AddListener(OnClicked);
        }
        else if (control is Toggle toggle)
        {
            toggle.ValueChanged.AddListener(OnToggled);
        }
        else if (control is Slider slider)
        {
            slider.ValueChanged.AddListener(OnSlid);
        }
        eventTrigger = control;
    }

    protected override void OnEnable()
    {
        if (trigger == Trigger.OnActivate)
        {
            PlayIfCooled();
        }
    }

    protected override void OnDisable()
    {
        if (trigger == Trigger.OnDeactivate)
        {
            PlayIfCooled();
        }
    }

    protected override void OnDestroy()
    {
        if (eventTrigger is { IsDestroyed: false } control)
        {
            Player.Destroy(control);
        }
    }

    /// <summary>True (and the time noted) when the cool-down has passed since the last play.</summary>
    protected bool CoolDownAccepts()
    {
        var now = (float)Player.Time.RealTimeSinceStartup;
        if (_playedOnce && CD > now - playTime)
        {
            return false;
        }
        _playedOnce = true;
        playTime = now;
        return true;
    }

    private void OnClicked()
    {
        if (trigger == Trigger.OnClick)
        {
            PlayIfCooled();
        }
    }

    private void OnToggled(bool on)
    {
        if (on)
        {
            PlayIfCooled();
        }
    }

    private void OnSlid(float value) => PlayIfCooled();

    private void PlayIfCooled()
    {
        if (CoolDownAccepts())
        {
            SoundManager.Get()?.PlaySound(this);
        }
    }
}
