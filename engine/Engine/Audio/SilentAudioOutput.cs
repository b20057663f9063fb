namespace Tidepool.Engine.Audio;

/// <summary>Takes the mix and keeps none of it: for players without a sound device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Write(ReadOnlySpan<float> stereoFrames)
    {
    }

    public void Dispose()
    {
    }
}
