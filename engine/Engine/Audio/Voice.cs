using Tidepool.Engine.Assets;

namespace Tidepool.Engine.Audio;

/// <summary>One sound being played by a source: its clip, where in it, and the volume it was started with.</summary>
internal sealed class Voice
{
    public AudioSource Source { get; set; } = null!;

    public AudioClip Clip { get; set; } = null!;

    /// <summary>Position in clip frames.</summary>
    public double Position { get; set; }

    /// <summary>The source's own clip played with <see cref="AudioSource.Play"/>; others are one-shots.</summary>
    public bool IsMain { get; set; }

    public float VolumeScale { get; set; } = 1f;

    /// <summary>Adds <paramref name="frames"/> frames of this voice into the stereo mix at <paramref name="outputRate"/>; false once it ended.</summary>
    public bool MixInto(Span<float> mix, int frames, int outputRate, float gain)
    {
        var clip = Clip;
        var samples = clip.Samples;
        var channels = clip.Channels;
        var length = clip.FrameCount;
        if (length == 0)
        {
            return false;
        }
        var step = (double)clip.Frequency / outputRate * Math.Max(Source.Pitch, 0f);
        var loop = IsMain && Source.Loop;
        var volume = Source.Mute ? 0f : gain * Source.Volume * VolumeScale;
        for (var i = 0; i < frames; i++)
        {
            if (Position >= length)
            {
                if (!loop)
                {
                    return false;
                }
                Position %= length;
            }
            var at = (int)Position;
            var left = samples[at * channels];
            var right = channels > 1 ? samples[(at * channels) + 1] : left;
            mix[i * 2] += left * volume;
            mix[(i * 2) + 1] += right * volume;
            Position += step;
        }
        return Position < length || loop;
    }
}
