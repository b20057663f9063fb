/*
 * Start adds a fresh audio component to the caller for each playback, and a routine on that
 * component removes it once the clip's length has passed. Stop ends the playback early, using the
 * component and source remembered from the latest start. Destroy stops first and then lets go of
 * the clip asset.
 */
using System.Collections;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Audio;
using Tidepool.Engine.Routines;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Plays a sound on the caller: through the sound manager when the game has one, else on a plain audio source.</summary>
[EventMenu("声音")]
public sealed class AudioEvent : KinemoEvent
{
    public ABObject? audioClip;

    [Show("音量")]
    public float volume = 1;

    [Show("音调")]
    public float pitch = 1;

    [Show("时间")]
    public float duration = 0.5f;

    /// <summary>
    /// Both refer to the latest start only; m_audio is set only on the sound manager's path.
    /// </summary>
    private AudioBase? m_audio;
    private AudioSource? m_source;

    public override void LoadBlueprint() => audioClip?.Load();

    public override void Start(SceneObject caller)
    {
        // Covers a missing reference, an asset that is not loaded and one that is not an audio
        // clip; the event then stays silent.
        if (audioClip?.GetObject() is not AudioClip clip)
        {
            return;
        }
        Component added;
        if (SoundManager.GameMode)
        {
            var audio = caller.AddComponent<AudioBase>();
            audio.audioClip = clip;
            audio.audioType = AudioType.audio_Effet;
            audio.volume = volume;
            // The component is filled in before this call because PlaySound receives it as its
            // description of the sound. Without a manager the source is null and Stop skips it.
            m_source = SoundManager.Get()?.PlaySound(audio);
            m_audio = audio;
            added = audio;
        }
        else
        {
            var source = caller.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = volume;
            source.Pitch = pitch;
            source.Play();
            m_source = source;
            added = source;
        }
        added.StartRoutine(RemoveAfter(added, clip.Length));
    }

    public override void Stop()
    {
        // RemoveAfter may already have destroyed the component while the field still refers to it,
        // hence the IsDestroyed test.
        if (m_audio is { IsDestroyed: false } audio)
        {
            audio.Player.Destroy(audio);
        }
        m_audio = null;
        if (m_source is { IsDestroyed: false } source)
        {
            source.Stop();
            // A manager's pooled source stays with the manager; only a source of this event's own goes.
            if (source.SceneObject.GetComponent<SoundManager>() is null)
            {
                source.Player.Destroy(source);
            }
        }
        m_source = null;
    }

    public override void Destroy()
    {
        Stop();
        audioClip?.Destroy();
    }

    private static IEnumerator RemoveAfter(Component added, float seconds)
    {
        yield return new WaitSeconds(seconds);
        added.Player.Destroy(added);
    }
}
