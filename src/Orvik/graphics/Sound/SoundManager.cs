/*
 * Turns AudioBase requests into playing AudioSource components on this component's own object.
 * PlaySound first runs Init, which needs a listener and creates the two settings objects and the
 * music source; it then scales the volume by the matching setting and has GetSource find an idle
 * source or create one. The setters store a mute or volume in its settings object and push it to
 * the existing sources. A source may be destroyed while a pool or m_BGM still refers to it, so
 * IsDestroyed is tested before use.
 */
using Tidepool.Engine;
using Tidepool.Engine.Audio;
using Tidepool.Engine.Render;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Owns the game's audio sources: one looping music source and three pools of one-shot sources (interface, scene,
/// effects) that grow to the most sounds playing at once. Keeps mute and volume apart for music and for everything
/// else, and makes sure the scene has a listener. The last one created is the one <see cref="Get"/> gives.
/// </summary>
public class SoundManager : Component
{
    public static SoundManager? _instance;
    /// <summary>
    /// Cached by FindListener and shared between instances; reused only while GetActive holds for
    /// it.
    /// </summary>
    public static AudioListener? mListener;
    public static bool GameMode;

    public bool showDebugLog;
    public AudioSource? m_BGM;
    public List<AudioSource> m_effect = [];
    public List<AudioSource> m_UI = [];
    public List<AudioSource> m_scene = [];
    /// <summary>
    /// Null until Init gets past its listener check, as is m_BGMSetting, so code that applies ! to
    /// either must run after a successful Init.
    /// </summary>
    public AudioSetting? m_FXSetting;
    public AudioSetting? m_BGMSetting;
    public bool inited;

    public static SoundManager? Get() => _instance;

    /// <summary>The component exists, is enabled and its object is active in the scene.</summary>
    public static bool GetActive(Component? component) => component is { IsDestroyed: false, Enabled: true } && component.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Safe to repeat: it returns true at once when set up, and false when no listener can be found
    /// or added, in which case inited stays false and the next call tries again.
    /// </summary>
    public bool Init()
    {
        if (inited)
        {
            return true;
        }
        if (FindListener() is null)
        {
            return false;
        }
        inited = true;
        m_FXSetting = new AudioSetting();
        m_BGMSetting = new AudioSetting();
        CreateSource(AudioType.audio_BGM);
        m_effect = [];
        m_UI = [];
        m_scene = [];
        return true;
    }

    public AudioSource? PlaySound(AudioBase? audio)
    {
        if (showDebugLog)
        {
            Log.SoundManager.Debug("SoundManager.PlaySound, AudioBase:({0})", audio?.GetLogInfo() ?? "null");
        }
        if (audio is null || !Init())
        {
            return null;
        }
        var volume = audio.volume;
        if (audio.audioType == AudioType.audio_BGM)
        {
            // Asking for the track already playing leaves it running rather than starting it over.
            // Clips are matched by name, so two clips sharing a name count as one, and the caller
            // gets null although music is playing.
            if (m_BGM is { IsDestroyed: false, IsPlaying: true, Clip: { } playing } && audio.audioClip is not null && playing.Name == audio.audioClip.Name)
            {
                return null;
            }
            volume *= m_BGMSetting!.volume;
        }
        else
        {
            volume *= m_FXSetting!.volume;
        }
        // Near-silent sounds take no source: a sound at 0.05 with the setting at 0.1 comes to
        // 0.005 and is dropped. Mute is not tested, so a muted sound still occupies a source.
        if (volume <= 0.01f || audio.audioClip is null)
        {
            return null;
        }
        // Once inited, Init no longer looks at the listener, which may have gone since, so it is
        // looked up for each sound. A listener just added to a camera has not been through
        // GetActive, hence the tests here.
        if (FindListener() is not { } listener || !listener.Enabled || !listener.SceneObject.ActiveInHierarchy)
        {
            return null;
        }
        var source = GetSource(audio.audioType);
        source.Clip = audio.audioClip;
        source.Volume = volume;
        if (audio.audioType == AudioType.audio_BGM)
        {
            source.Play();
        }
        else
        {
            source.PlayOneShot(audio.audioClip);
        }
        return source;
    }

    public void SetPitch(float value)
    {
        Debug("SoundManager.SetPitch, value:({0})", value);
        foreach (var source in Pools())
        {
            source.Pitch = value;
        }
        if (m_BGM is { IsDestroyed: false } music)
        {
            music.Pitch = value;
        }
    }

    public void SetFXMute(bool value)
    {
        Debug("SoundManager.SetFXMute, value:({0})", value);
        if (!Init() || value == m_FXSetting!.mute)
        {
            return;
        }
        // Kept as well as pushed to the sources, because CreateSource copies it to those added
        // later.
        m_FXSetting.mute = value;
        foreach (var source in Pools())
        {
            source.Mute = value;
        }
    }

    public void SetBGMMute(bool value)
    {
        Debug("SoundManager.SetBGMMute, value:({0})", value);
        if (!Init() || value == m_BGMSetting!.mute)
        {
            return;
        }
        m_BGMSetting.mute = value;
        if (m_BGM is { IsDestroyed: false } music)
        {
            music.Mute = value;
        }
    }

    public void SetFXVolume(float value)
    {
        Debug("SoundManager.SetFXVolume, value:({0})", value);
        // Before a successful Init there is no settings object to hold the value, so the call does
        // nothing; unlike the mute setters, this one does not call Init.
        if (m_FXSetting is null || value == m_FXSetting.volume)
        {
            return;
        }
        m_FXSetting.volume = value;
        foreach (var source in Pools())
        {
            source.Volume = value;
        }
    }

    public void SetBGMVolume(float value)
    {
        Debug("SoundManager.SetBGMVolume, value:({0})", value);
        if (m_BGMSetting is null || value == m_BGMSetting.volume)
        {
            return;
        }
        m_BGMSetting.volume = value;
        if (m_BGM is { IsDestroyed: false } music)
        {
            music.Volume = value;
        }
    }

    /// <summary>Destroys the effect and interface sources; scene sources and the music stay.</summary>
    public void Clear()
    {
        // The lists are emptied only after the loop, since removing entries while Concat
        // enumerates them would throw.
        foreach (var source in m_effect.Concat(m_UI))
        {
            if (!source.IsDestroyed)
            {
                Player.DestroyImmediate(source);
            }
        }
        m_effect.Clear();
        m_UI.Clear();
    }

    protected override void OnCreate()
    {
        _instance = this;
        GameMode = true;
        Init();
    }

    /// <summary>
    /// Tries the cached listener, then the first enabled one on an active object, then adds one to
    /// the camera on the object tagged as main or, failing that, to the first camera on an active
    /// object. Null means there was no camera either.
    /// </summary>
    private AudioListener? FindListener()
    {
        if (GetActive(mListener))
        {
            return mListener;
        }
        // Dropped before the search, so that a stale listener is not returned when nothing is
        // found.
        mListener = null;
        foreach (var candidate in Player.AllObjects())
        {
            if (candidate.ActiveInHierarchy && candidate.GetComponent<AudioListener>() is { Enabled: true } found)
            {
                return mListener = found;
            }
        }
        var camera = Player.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>()
            ?? Player.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c is not null);
        if (camera is not null)
        {
            mListener = camera.SceneObject.AddComponent<AudioListener>();
        }
        return mListener;
    }

    private AudioSource CreateSource(AudioType type)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Priority = 50;
        switch (type)
        {
            // Music returns here, without the pitch and mute of m_FXSetting; the pooled types go
            // on to receive them and so need Init to have run.
            case AudioType.audio_BGM:
                source.Loop = true;
                source.SpatialBlend = 0;
                m_BGM = source;
                return source;
            case AudioType.audio_UI:
                source.SpatialBlend = 0;
                m_UI.Add(source);
                break;
            case AudioType.audio_Scene:
                m_scene.Add(source);
                break;
            default:
                m_effect.Add(source);
                break;
        }
        source.Pitch = m_FXSetting!.patch;
        source.Mute = m_FXSetting.mute;
        return source;
    }

    private AudioSource GetSource(AudioType type)
    {
        if (type == AudioType.audio_BGM)
        {
            return m_BGM is { IsDestroyed: false } music ? music : CreateSource(type);
        }
        var pool = type switch { AudioType.audio_UI => m_UI, AudioType.audio_Scene => m_scene, _ => m_effect };
        // A pool grows only when none of its sources is idle: with two effects playing, a third
        // overlapping one creates a third source. Destroyed entries are passed over but stay in
        // the list.
        foreach (var source in pool)
        {
            if (!source.IsDestroyed && !source.IsPlaying)
            {
                return source;
            }
        }
        return CreateSource(type);
    }

    /// <summary>
    /// Evaluated lazily, so a loop over it must not add to or remove from the pools.
    /// </summary>
    private IEnumerable<AudioSource> Pools() => m_effect.Concat(m_UI).Concat(m_scene).Where(s => !s.IsDestroyed);

    private void Debug(string format, object value)
    {
        if (showDebugLog)
        {
            Log.SoundManager.Debug(format, value);
        }
    }
}
