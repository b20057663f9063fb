/*
 * Covers how the application manager chooses its mode, what its first frame sets up and how it
 * tells listeners about focus. Every test creates its own AppTestDevice, as the configured mode
 * must be in the package before the manager is added. Frames and focus changes are then driven by
 * hand through the player.
 */
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Core.App;

public sealed class ModeAndFocusTests : IDisposable
{
    private AppTestDevice? _device;

    /// <summary>
    /// The field stays null if a test fails before creating its device.
    /// </summary>
    public void Dispose() => _device?.Dispose();

    /// <summary>
    /// The comparison is exact: a missing value means public, but "public" or "PUBLIC" in another
    /// case counts as internal.
    /// </summary>
    [Theory]
    [InlineData(null, ApplicationMode.PUBLIC)]
    [InlineData("Public", ApplicationMode.PUBLIC)]
    [InlineData("public", ApplicationMode.INTERNAL)]
    [InlineData("PUBLIC", ApplicationMode.INTERNAL)]
    [InlineData("Internal", ApplicationMode.INTERNAL)]
    public void The_mode_is_public_only_for_exactly_Public(string? configured, ApplicationMode expected)
    {
        _device = new AppTestDevice(configured);

        Assert.Equal(expected, ApplicationMgr.GetMode());
        Assert.Equal(expected == ApplicationMode.PUBLIC, ApplicationMgr.IsPublic());
        Assert.Equal(expected == ApplicationMode.INTERNAL, ApplicationMgr.IsInternal());
    }

    [Fact]
    public void The_mode_is_decided_once()
    {
        _device = new AppTestDevice("Internal");
        Assert.True(ApplicationMgr.IsInternal());

        // A config file in the working folder overrides the packaged one on the next refresh. It
        // has to be deleted afterwards, or later tests run from the same folder would read it.
        var local = Path.Combine(Environment.CurrentDirectory, Vars.GetClientConfigPath());
        File.WriteAllText(local, "[Application]\nMode = Public\n");
        try
        {
            Vars.RefreshVars();
            // Shows that the new value did arrive, so the mode staying internal below comes from
            // the earlier decision and not from a failed refresh.
            Assert.Equal("Public", Vars.Key("Application.Mode").GetStr(""));
            Assert.True(ApplicationMgr.IsInternal());
        }
        finally
        {
            File.Delete(local);
        }
    }

    [Fact]
    public void The_first_frame_sets_up_the_player_and_subscribes_the_string_reset()
    {
        _device = new AppTestDevice();
        Assert.Same(_device.App, ApplicationMgr.Get());
        Assert.Equal(60, _device.Player.TargetFrameRate);

        _device.Player.RunFrame();

        Assert.Equal(30, _device.Player.TargetFrameRate);
        Assert.True(_device.Player.RunInBackground);
        Assert.Equal(LoadingPriority.Low, _device.Player.BackgroundLoadingPriority);
        // Delegates are equal when method and target match, so this proves that
        // GameStrings.OnReset is the one subscriber.
        Assert.Equal([(Action)GameStrings.OnReset], _device.App.ResettingSubscribers());
        Assert.True(_device.App.HasFocus(), "the window has focus from the start");
        Assert.Same(_device.Player.Scenes.Kept, _device.App.SceneObject.Scene);
    }

    [Fact]
    public void Focus_listeners_hear_changes_only_and_are_registered_once()
    {
        _device = new AppTestDevice();
        _device.Player.RunFrame();
        var heard = new List<string>();
        void Listener(bool focused, object? userData) => heard.Add($"{userData}:{focused}");
        var first = "a";
        // A registration is the pair of callback and user data: the same pair is refused, while
        // the same callback with "b" counts as another listener.
        Assert.True(_device.App.AddFocusChangedListener(Listener, first));
        Assert.False(_device.App.AddFocusChangedListener(Listener, first));
        Assert.True(_device.App.AddFocusChangedListener(Listener, "b"));

        _device.Player.NotifyFocus(false);
        _device.Player.NotifyFocus(false);
        Assert.True(_device.App.RemoveFocusChangedListener(Listener, first));
        Assert.False(_device.App.RemoveFocusChangedListener(Listener, first));
        _device.Player.NotifyFocus(true);

        // The first loss of focus reaches a and b, the repeated one nobody. Once a is removed, the
        // return of focus reaches b alone.
        Assert.Equal(["a:False", "b:False", "b:True"], heard);
        Assert.True(_device.App.HasFocus());
    }

    [Fact]
    public void A_focus_listener_may_remove_itself_while_it_is_called()
    {
        _device = new AppTestDevice();
        _device.Player.RunFrame();
        var heard = new List<object?>();
        void Once(bool focused, object? userData)
        {
            heard.Add(userData);
            _device.App.RemoveFocusChangedListener(Once, userData);
        }
        _device.App.AddFocusChangedListener(Once, "one");
        _device.App.AddFocusChangedListener(Once, "two");

        _device.Player.NotifyFocus(false);
        _device.Player.NotifyFocus(true);

        // Removing "one" during the call must not make the loop skip "two". The second change adds
        // nothing, as both are gone by then.
        Assert.Equal(["one", "two"], heard);
    }
}
