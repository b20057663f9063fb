namespace Tidepool.Engine.Audio;

/// <summary>The ears of the scene: while one is live the mix is heard, scaled by <see cref="Volume"/>; the last one enabled is used.</summary>
public sealed class AudioListener : Component
{
    public float Volume { get; set; } = 1f;

    protected internal override void OnEnable() => Player.Audio.Listener = this;

    protected internal override void OnDisable()
    {
        if (Player.Audio.Listener == this)
        {
            Player.Audio.Listener = null;
        }
    }
}
