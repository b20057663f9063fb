namespace Tidepool.Engine.Assets;

/// <summary>Decoded sound: interleaved samples from -1 to 1, <see cref="Channels"/> per frame, <see cref="Frequency"/> frames a second.</summary>
public sealed class AudioClip : IReleasableAsset
{
    public AudioClip(string name, int channels, int frequency, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels <= 0 || frequency <= 0 || samples.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip {name}: {samples.Length} samples do not make whole frames of {channels} channels at {frequency} Hz.");
        }
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Interleaved samples; empty once released.</summary>
    public float[] Samples { get; private set; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / Frequency;

    /// <summary>True once its bundle was closed with destruction; the samples are gone.</summary>
    public bool IsReleased { get; private set; }

    public override string ToString() => Name;

    void IReleasableAsset.Release()
    {
        Samples = [];
        IsReleased = true;
    }
}
