using Tidepool.Engine.Assets;

namespace Tidepool.Engine.Audio;

/// <summary>
/// Plays clips into the player's mix: its own <see cref="Clip"/> with <see cref="Play"/> (repeating with
/// <see cref="Loop"/>), and any number of one-shots beside it. Volume, pitch and mute apply live to everything it plays.
/// Playing state follows the mix's clock, with or without a sound device. Disabling or destroying it stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>0 plays flat (2-D), 1 would place the sound in space; kept for the game, the mix is flat.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>0 is the most important; kept for the game.</summary>
    public int Priority { get; set; } = 128;

    public bool PlayOnAwake { get; set; }

    /// <summary>True while any of its sounds (its clip or a one-shot) is still sounding.</summary>
    public bool IsPlaying => ActiveVoices > 0;

    /// <summary>Seconds into its own clip; 0 when that is not playing.</summary>
    public float Time => Main is { } main ? (float)(main.Position / main.Clip.Frequency) : 0f;

    internal int ActiveVoices { get; set; }

    internal Voice? Main { get; set; }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the one playing.</summary>
    public void Play()
    {
        if (Main is not null)
        {
            Player.Audio.Release(Main);
        }
        if (Clip is not null && IsActiveAndEnabled)
        {
            Main = Player.Audio.Start(this, Clip, main: true, 1f);
        }
    }

    /// <summary>Plays a clip once beside whatever else this source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsActiveAndEnabled)
        {
            Player.Audio.Start(this, clip, main: false, volumeScale);
        }
    }

    public void Stop() => Player.Audio.StopAll(this);

    protected internal override void OnStart()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
