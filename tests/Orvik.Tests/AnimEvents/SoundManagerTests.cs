/*
 * Drives the sound manager in a headless player and checks it through the sources it returns and
 * through the samples of the WAV that the device writes. Each test starts an EventsDevice, and all
 * but the first add the manager with AddManager, which puts a tagged camera in the scene
 * beforehand. Clips from Steady hold one constant level, so a sample read back should equal that
 * level times the volumes in force. Time moves only when frames are run, 0.05 seconds each, so a
 * sound's place in the file follows from the frames run before it. FinishAndReadLeft quits the
 * player, so it has to come after the last frame.
 */
using System.Buffers.Binary;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Audio;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace Tidepool.Orvik.Tests.AnimEvents;

public class SoundManagerTests
{
    private const int Rate = AudioSystem.SampleRate;

    /// <summary>
    /// Every sample has the same value, so a test may read any offset inside the clip and expect
    /// the same level; the sample count is cut down to a whole number.
    /// </summary>
    private static AudioClip Steady(string name, float level, double seconds) => new(name, 1, Rate, Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray());

    private static SoundManager AddManager(EventsDevice device)
    {
        // The camera must exist before the component is added: with neither listener nor camera
        // the manager stays uninitialised and PlaySound returns null, as the first test shows.
        var camera = device.Player.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        return device.Player.CreateObject("Sound").AddComponent<SoundManager>();
    }

    private static AudioBase Sound(EventsDevice device, AudioClip clip, AudioType type, float volume = 1)
    {
        var audio = device.Player.CreateObject(clip.Name).AddComponent<AudioBase>();
        (audio.audioClip, audio.audioType, audio.trigger, audio.volume) = (clip, type, Trigger.OnActivate, volume);
        return audio;
    }

    /// <summary>The left channel of the WAV the device wrote, once its player has quit.</summary>
    private static float[] FinishAndReadLeft(EventsDevice device)
    {
        device.Player.Quit();
        var bytes = File.ReadAllBytes(device.WavPath);
        // Reads the data size at byte 40 of a plain 44-byte WAV header. A frame is two 16-bit
        // channels, four bytes, so 400 data bytes make 100 frames; the left sample of frame i sits
        // at 44 + 4i, and dividing by 32767 brings it back to the range of the clip levels.
        var frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        return [.. Enumerable.Range(0, frames).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (i * 4))) / 32767f)];
    }

    [Fact]
    public void Without_a_listener_or_camera_nothing_plays()
    {
        using var device = new EventsDevice();
        var manager = device.Player.CreateObject("Sound").AddComponent<SoundManager>();
        Assert.False(manager.inited);
        Assert.Null(manager.PlaySound(Sound(device, Steady("click", 0.5f, 0.1), AudioType.audio_Effet)));
    }

    [Fact]
    public void Effect_pools_grow_to_the_sounds_playing_at_once_and_reuse_idle_sources()
    {
        using var device = new EventsDevice();
        var manager = AddManager(device);
        var hit = Steady("hit", 0.2f, 0.2);
        // No frame runs between the three calls, so no sound can have ended and each needs a
        // source of its own.
        var sources = Enumerable.Range(0, 3).Select(_ => manager.PlaySound(Sound(device, hit, AudioType.audio_Effet))).ToList();
        Assert.Equal(3, sources.Distinct().Count());
        Assert.Equal(3, manager.m_effect.Count);
        // Ten frames are 0.5 seconds, well past the 0.2 second clip, so the whole pool is idle and
        // the next sound takes its first source instead of adding a fourth.
        device.Player.RunFrames(10);
        Assert.Same(manager.m_effect[0], manager.PlaySound(Sound(device, hit, AudioType.audio_Effet)));
        Assert.Equal(3, manager.m_effect.Count);
        Assert.NotNull(manager.m_BGM);
    }

    [Fact]
    public void Music_that_is_already_playing_is_not_restarted_and_another_replaces_it_on_the_same_source()
    {
        using var device = new EventsDevice();
        var manager = AddManager(device);
        var first = manager.PlaySound(Sound(device, Steady("theme", 0.1f, 1), AudioType.audio_BGM));
        device.Player.RunFrames(3);
        // This is a new clip object with the same name, played 0.15 seconds into a one second
        // clip, so the match cannot rest on the clip being the same instance.
        Assert.Null(manager.PlaySound(Sound(device, Steady("theme", 0.1f, 1), AudioType.audio_BGM)));
        Assert.True(first!.Time > 0);
        Assert.Same(first, manager.PlaySound(Sound(device, Steady("battle", 0.1f, 1), AudioType.audio_BGM)));
        Assert.Equal("battle", first.Clip!.Name);
    }

    [Fact]
    public void The_wav_holds_each_effect_at_its_time_and_level_and_mutes_and_volumes_change_it()
    {
        using var device = new EventsDevice();
        var manager = AddManager(device);
        var click = Steady("click", 0.8f, 0.1);
        // The first frame is at time zero, so the sound started after it lands at sample 0, and
        // each later run of ten frames puts the next start 0.5 seconds further on.
        device.Player.RunFrame();
        manager.PlaySound(Sound(device, click, AudioType.audio_Effet, volume: 0.5f));
        device.Player.RunFrames(10);
        manager.SetFXVolume(0.5f);
        manager.PlaySound(Sound(device, click, AudioType.audio_Effet));
        device.Player.RunFrames(10);
        manager.SetFXMute(true);
        manager.PlaySound(Sound(device, click, AudioType.audio_Effet));
        device.Player.RunFrames(10);
        manager.SetFXMute(false);
        manager.SetFXVolume(0.005f);
        Assert.Null(manager.PlaySound(Sound(device, click, AudioType.audio_Effet)));
        device.Player.RunFrames(5);
        var left = FinishAndReadLeft(device);
        var frame = (int)(EventsDevice.Step * Rate);
        // 0.8 at volume 0.5 from the first frame's time; at FX volume 0.5 half a second later; then muted; then too quiet to play.
        Assert.Equal(0.4f, left[100], 2);
        // Three frames are 0.15 seconds, past the end of the 0.1 second click; the offsets of 100
        // samples in the other checks fall inside a click.
        Assert.Equal(0f, left[3 * frame]);
        Assert.Equal(0.4f, left[(10 * frame) + 100], 2);
        Assert.Equal(0f, left[(20 * frame) + 100]);
        Assert.Equal(0f, left[(30 * frame) + 100]);
    }

    [Fact]
    public void A_button_sound_with_a_cool_down_plays_once_for_two_quick_clicks()
    {
        using var device = new EventsDevice();
        var manager = AddManager(device);
        var audio = device.Player.CreateObject("OK").AddComponent<AudioBase>();
        (audio.audioClip, audio.CD) = (Steady("tick", 0.3f, 0.05), 0.5f);
        device.Player.RunFrame();
        var button = audio.SceneObject.GetComponent<Button>()!;
        // The trigger was left at its default, and the component then has a Button on its own
        // object to listen to.
        Assert.Same(button, audio.eventTrigger);
        // Clicks fall at 0, 0.3 and 0.6 seconds against a cool-down of 0.5. The second is refused,
        // and the third plays because time counts from the sound that played, not from the refused
        // click.
        button.Clicked.Invoke();
        device.Player.RunFrames(6);
        button.Clicked.Invoke();
        device.Player.RunFrames(6);
        button.Clicked.Invoke();
        device.Player.RunFrame();
        var left = FinishAndReadLeft(device);
        var frame = (int)(EventsDevice.Step * Rate);
        Assert.Equal(0.3f, left[10], 2);
        Assert.Equal(0f, left[(6 * frame) + 10]);
        Assert.Equal(0.3f, left[(12 * frame) + 10], 2);
    }

    [Fact]
    public void An_audio_event_plays_its_clip_through_the_manager_on_the_effect_pool()
    {
        using var device = new EventsDevice();
        var manager = AddManager(device);
        var emitter = device.AddEmitter([EventsDevice.State("Idle", new AudioEvent { normalizedTime = 0.5f, volume = 0.5f })]);
        ((AudioEvent)emitter.states[0].events![0]).audioClip = new ABObject(Steady("swish", 0.6f, 0.2));
        device.Player.RunFrames(30);
        Assert.Single(manager.m_effect);
        var left = FinishAndReadLeft(device);
        var start = Array.FindIndex(left, s => s > 0.01f);
        // The window runs from 0.5 to 0.625 seconds, leaving two and a half frames for the
        // animator to reach the event and the sound to start. The level is then 0.6 times the
        // event's volume of 0.5.
        Assert.InRange(start / (double)Rate, 0.5, 0.5 + (2.5 * EventsDevice.Step));
        Assert.Equal(0.3f, left[start + 100], 2);
    }
}
