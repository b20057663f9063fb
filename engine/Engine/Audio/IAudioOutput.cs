namespace Tidepool.Engine.Audio;

/// <summary>Where the mix goes: interleaved stereo float frames at the rate the output was opened with.</summary>
public interface IAudioOutput : IDisposable
{
    void Write(ReadOnlySpan<float> stereoFrames);
}
