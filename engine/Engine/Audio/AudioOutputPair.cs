namespace Tidepool.Engine.Audio;

/// <summary>Sends the mix to two outputs, such as the sound device and a WAV file.</summary>
internal sealed class AudioOutputPair(IAudioOutput first, IAudioOutput second) : IAudioOutput
{
    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        first.Write(stereoFrames);
        second.Write(stereoFrames);
    }

    public void Dispose()
    {
        first.Dispose();
        second.Dispose();
    }
}
