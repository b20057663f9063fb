using Tidepool.Engine.Assets;

namespace Tidepool.Engine.Audio;

/// <summary>
/// The software mixer of one player. At the start of every frame it mixes the real time since the last frame of every
/// sounding voice (44,100 stereo frames a second) and hands it to the output: the back end's sound device, a silent
/// output without one, and the WAV file the player was set up with. A sound started during a frame therefore begins
/// in the mix at that frame's time. Without a live listener the mix is silent, but voices still move on.
/// </summary>
public sealed class AudioSystem
{
    public const int SampleRate = 44100;

    private readonly FrameTime _time;
    private readonly List<Voice> _voices = [];
    private readonly Stack<Voice> _free = new();
    private readonly double _startTime;
    private IAudioOutput _output;
    private float[] _mix = new float[2048];
    private long _framesMixed;

    internal AudioSystem(Player player)
    {
        _time = player.Time;
        _startTime = _time.UnscaledTime;
        _output = OpenOutput(player);
        player.Quitting += () => _output.Dispose();
    }

    /// <summary>The listener in use: the last one enabled, none once it is disabled.</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>Stereo frames handed to the output so far.</summary>
    public long FramesMixed => _framesMixed;

    /// <summary>Voices sounding now.</summary>
    public int VoiceCount => _voices.Count;

    internal Voice Start(AudioSource source, AudioClip clip, bool main, float volumeScale)
    {
        var voice = _free.Count > 0 ? _free.Pop() : new Voice();
        voice.Source = source;
        voice.Clip = clip;
        voice.Position = 0;
        voice.IsMain = main;
        voice.VolumeScale = volumeScale;
        source.ActiveVoices++;
        _voices.Add(voice);
        return voice;
    }

    internal void Release(Voice voice)
    {
        if (_voices.Remove(voice))
        {
            Retire(voice);
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == source)
            {
                var voice = _voices[i];
                _voices.RemoveAt(i);
                Retire(voice);
            }
        }
    }

    internal void Mix()
    {
        var target = (long)Math.Round((_time.UnscaledTime - _startTime) * SampleRate);
        var frames = (int)Math.Min(target - _framesMixed, int.MaxValue / 2);
        if (frames <= 0)
        {
            return;
        }
        if (_mix.Length < frames * 2)
        {
            _mix = new float[Math.Max(frames * 2, _mix.Length * 2)];
        }
        var mix = _mix.AsSpan(0, frames * 2);
        mix.Clear();
        var gain = Listener is { IsActiveAndEnabled: true } listener ? listener.Volume : 0f;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Clip.IsReleased || !voice.MixInto(mix, frames, SampleRate, gain))
            {
                _voices.RemoveAt(i);
                Retire(voice);
            }
        }
        _output.Write(mix);
        _framesMixed += frames;
    }

    private void Retire(Voice voice)
    {
        var source = voice.Source;
        source.ActiveVoices--;
        if (source.Main == voice)
        {
            source.Main = null;
        }
        voice.Source = null!;
        voice.Clip = null!;
        _free.Push(voice);
    }

    private static IAudioOutput OpenOutput(Player player)
    {
        var device = player.Backend.OpenAudio(SampleRate, player.Log) ?? new SilentAudioOutput();
        if (player.Setup.AudioOutputFile is not { } path)
        {
            return device;
        }
        try
        {
            return new AudioOutputPair(device, new WavFileOutput(path, SampleRate));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            player.Log.Error($"The sound cannot be written to {path}: {error.Message}");
            return device;
        }
    }
}
