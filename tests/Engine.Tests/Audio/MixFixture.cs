using Tidepool.Engine.Assets;
using Tidepool.Engine.Audio;
using Tidepool.Engine.Loop;

namespace Tidepool.Engine.Tests.Audio;

/// <summary>A stepped headless player whose mix goes to a WAV file in a temporary folder, and clips of a steady level.</summary>
internal sealed class MixFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tidepool-audio-").FullName;

    public MixFixture(bool withListener = true)
    {
        WavPath = Path.Combine(_folder, "mix.wav");
        Player = new Player(new PlayerSetup { TimeSource = new SteppedTimeSource(1.0 / 60), Console = Console, AudioOutputFile = WavPath });
        if (withListener)
        {
            Player.CreateObject("Ears").AddComponent<AudioListener>();
        }
    }

    public Player Player { get; }

    public StringWriter Console { get; } = new();

    public string WavPath { get; }

    /// <summary>A mono clip holding <paramref name="level"/> for <paramref name="seconds"/>.</summary>
    public static AudioClip Steady(string name, float level, double seconds, int frequency = AudioSystem.SampleRate) =>
        new(name, 1, frequency, Enumerable.Repeat(level, (int)(seconds * frequency)).ToArray());

    public AudioSource AddSource(string name = "Speaker") => Player.CreateObject(name).AddComponent<AudioSource>();

    /// <summary>Quits the player and reads the left channel of the WAV it wrote.</summary>
    public float[] FinishAndReadLeft()
    {
        Player.Dispose();
        var clip = WavDecoder.Decode("mix", File.ReadAllBytes(WavPath));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(AudioSystem.SampleRate, clip.Frequency);
        return [.. clip.Samples.Where((_, i) => i % 2 == 0)];
    }

    /// <summary>The first frame at or after <paramref name="from"/> whose level is above <paramref name="threshold"/>, or -1.</summary>
    public static int FirstAbove(float[] left, float threshold, int from = 0) => Array.FindIndex(left, from, s => Math.Abs(s) > threshold);

    public void Dispose()
    {
        Player.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
