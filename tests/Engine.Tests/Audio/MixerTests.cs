/*
 * Checks the mixer through its output: each test plays steady clips on a stepped player, quits it,
 * and then measures levels and frame positions in the WAV it wrote. The clock moves only with the
 * frames a test runs, and the first frame has no delta, so n frames make n - 1 steps of sound. The
 * WAV may be read only after the player is disposed, so checks on a source's own state come before
 * that.
 */
using Tidepool.Engine.Audio;

namespace Tidepool.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = AudioSystem.SampleRate;

    [Fact]
    public void A_sound_starts_in_the_wav_at_the_frame_it_was_played_at_its_volume_and_ends_with_its_clip()
    {
        using var fixture = new MixFixture();
        var source = fixture.AddSource();
        source.Clip = MixFixture.Steady("click", 0.8f, 0.1);
        source.Volume = 0.5f;
        // 31 frames give 30 steps of 1/60 s, so Play comes at exactly half a second, which is
        // where the sound must start in the file.
        fixture.Player.RunFrames(31);
        source.Play();
        Assert.True(source.IsPlaying);
        fixture.Player.RunFrames(3);
        Assert.Equal(3 / 60f, source.Time, 3);
        fixture.Player.RunFrames(10);
        Assert.False(source.IsPlaying);
        fixture.Player.RunFrames(10);
        var left = fixture.FinishAndReadLeft();
        var start = MixFixture.FirstAbove(left, 0.01f);
        Assert.Equal(Rate / 2, start);
        Assert.Equal(0.4f, left[start + 100], 3);
        // The clip's level is constant, so the first exact zero after the start marks its end, 0.1
        // s or Rate / 10 frames later.
        var end = Array.FindIndex(left, start, s => s == 0);
        Assert.Equal(Rate / 10, end - start);
        // 31 + 3 + 10 + 10 is 54 frames, of which the first adds no sound, leaving 53.
        Assert.Equal(Rate * 53 / 60, left.Length);
    }

    [Fact]
    public void One_shots_sum_beside_the_sources_own_clip_and_keep_it_playing()
    {
        using var fixture = new MixFixture();
        var source = fixture.AddSource();
        source.Clip = MixFixture.Steady("hum", 0.25f, 0.5);
        source.Loop = true;
        source.Play();
        fixture.Player.RunFrame();
        // Each one-shot adds 0.5 * 0.5 = 0.25 to the hum's 0.25, so the two together raise the
        // level to 0.75 for 0.05 s. By Rate / 10 only the hum is left.
        source.PlayOneShot(MixFixture.Steady("hit", 0.5f, 0.05), 0.5f);
        source.PlayOneShot(MixFixture.Steady("hit", 0.5f, 0.05), 0.5f);
        fixture.Player.RunFrames(90);
        Assert.True(source.IsPlaying);
        // After a second and a half the time has wrapped around, since it stays within the
        // half-second clip.
        Assert.InRange(source.Time, 0, 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
        fixture.Player.RunFrames(2);
        var left = fixture.FinishAndReadLeft();
        Assert.Equal(0.75f, left[100], 3);
        Assert.Equal(0.25f, left[Rate / 10], 3);
        // The loop goes on past its clip's half second, until the stop.
        Assert.Equal(0.25f, left[Rate], 3);
        Assert.Equal(0f, left[^10]);
    }

    [Theory]
    [InlineData(false, 2f, 0.4f, 0.05)]
    [InlineData(true, 1f, 0f, 0.1)]
    [InlineData(false, 0.5f, 0.4f, 0.2)]
    public void Mute_silences_and_pitch_changes_how_long_a_sound_plays(bool mute, float pitch, float level, double playsFor)
    {
        using var fixture = new MixFixture();
        var source = fixture.AddSource();
        source.Clip = MixFixture.Steady("tone", 0.4f, 0.1);
        source.Mute = mute;
        source.Pitch = pitch;
        fixture.Player.RunFrame();
        source.Play();
        // One frame more than the sound needs: at pitch 2 the 0.1 s clip lasts 0.05 s, or 3
        // frames, so 4 are run.
        fixture.Player.RunFrames((int)Math.Round(playsFor * 60) + 1);
        Assert.False(source.IsPlaying);
        var left = fixture.FinishAndReadLeft();
        Assert.Equal(level, left[10], 3);
        // A muted sound is zero from the first sample, so its end cannot be found in the file;
        // only IsPlaying shows it.
        if (!mute)
        {
            Assert.InRange(Array.FindIndex(left, s => s == 0), (int)(playsFor * Rate) - 1, (int)(playsFor * Rate) + 1);
        }
    }

    [Fact]
    public void Without_a_listener_nothing_is_heard_but_sounds_still_end_on_time()
    {
        using var fixture = new MixFixture(withListener: false);
        var source = fixture.AddSource();
        source.Clip = MixFixture.Steady("click", 0.8f, 0.1);
        fixture.Player.RunFrame();
        source.Play();
        fixture.Player.RunFrames(8);
        Assert.False(source.IsPlaying);
        Assert.Equal(-1, MixFixture.FirstAbove(fixture.FinishAndReadLeft(), 0));
    }

    [Fact]
    public void A_wav_that_cannot_be_written_is_one_error_and_the_game_runs_on()
    {
        var console = new StringWriter();
        // A plain file takes the place of the folder in the output path, so opening mix.wav
        // beneath it has to fail.
        var blocked = Path.Combine(Path.GetTempPath(), "tidepool-no-such-dir-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "a file where a folder should be");
        try
        {
            using var player = new Player(new() { TimeSource = new SteppedTimeSource(), Console = console, AudioOutputFile = Path.Combine(blocked, "mix.wav") });
            player.RunFrames(5);
            Assert.Single(console.ToString().Split('\n'), line => line.Contains("The sound cannot be written to", StringComparison.Ordinal));
            // Mixing goes on without a file: five frames, less the first, make 4/60 s of sound.
            Assert.Equal(4 * Rate / 60, player.Audio.FramesMixed);
        }
        finally
        {
            File.Delete(blocked);
        }
    }
}
