/*
 * Checks how held keys become smooth axis values on a player stepped at 1/60 s. Keys are injected,
 * frames are run, and the raw and smoothed values are compared at known moments. Each test begins
 * with one frame, which has no delta, so the frames after it count in full.
 */
using Tidepool.Engine.Input;

namespace Tidepool.Engine.Tests.Input;

public sealed class InputAxesTests : IDisposable
{
    private readonly Player _player = TestPlayers.Stepped(1.0 / 60);

    public void Dispose() => _player.Dispose();

    [Theory]
    [InlineData(Keys.D, "Horizontal", 1f)]
    [InlineData(Keys.Left, "Horizontal", -1f)]
    [InlineData(Keys.W, "Vertical", 1f)]
    [InlineData(Keys.Down, "Vertical", -1f)]
    public void A_held_key_ramps_its_axis_to_full_and_gravity_brings_it_back(int key, string axis, float sign)
    {
        _player.RunFrame();
        _player.Input.InjectKey(key, down: true);
        _player.RunFrames(10);
        Assert.Equal(sign, _player.Input.Axes.GetRaw(axis));
        // Ten frames are 1/6 s and reach 0.5, a rate of 3 per second. Twenty more would give 1.5,
        // but the value stops at 1.
        Assert.Equal(sign * 0.5f, _player.Input.Axes.Get(axis), 3);
        _player.RunFrames(20);
        Assert.Equal(sign, _player.Input.Axes.Get(axis), 3);

        _player.Input.InjectKey(key, down: false);
        _player.RunFrames(10);
        Assert.Equal(0f, _player.Input.Axes.GetRaw(axis));
        Assert.Equal(sign * 0.5f, _player.Input.Axes.Get(axis), 3);
        _player.RunFrames(20);
        Assert.Equal(0f, _player.Input.Axes.Get(axis));
    }

    [Fact]
    public void Reversing_snaps_through_zero_and_tiny_values_read_as_zero()
    {
        var axis = _player.Input.Axes["Horizontal"];
        _player.RunFrame();
        _player.Input.InjectKey(Keys.Right, down: true);
        _player.RunFrames(30);
        _player.Input.InjectKey(Keys.Right, down: false);
        _player.Input.InjectKey(Keys.Left, down: true);
        _player.RunFrames(2);
        // The axis was at 1. Reversing drops it to 0 first, and two frames at 3 per second then
        // give -0.1; without the snap it would still be near 0.9.
        Assert.Equal(-0.1f, axis.Value, 3);

        // The stored value is unchanged, but 0.1 lies inside the new dead zone and so reads as 0.
        axis.DeadZone = 0.2f;
        Assert.Equal(0f, axis.Value);
    }

    [Fact]
    public void An_unknown_axis_name_is_refused_with_the_names_there_are()
    {
        var error = Assert.Throws<ArgumentException>(() => _player.Input.Axes.Get("Jump"));
        Assert.Contains("\"Horizontal\" and \"Vertical\"", error.Message);
    }
}
