using Tidepool.Engine.Audio;

namespace Tidepool.Engine.Raylib;

public sealed partial class RaylibBackend
{
    /// <summary>The sound card through an audio stream; null (after one Info line) where the machine has none.</summary>
    public IAudioOutput? OpenAudio(int sampleRate, DebugLog log) => RaylibAudioOutput.Open(sampleRate, log);
}
