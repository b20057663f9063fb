using Orvik;

namespace Tidepool.Orvik.Tests.Scenes;

public sealed class CleanUpTests : IDisposable
{
    private readonly SceneTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void A_switch_resets_capture_rate_clears_the_cache_but_persistent_entries_and_destroys_what_the_last_predicate_picks()
    {
        _device.Register("A");
        _device.Player.Time.CaptureFrameRate = 30;
        AssetCache.Add("ui", "kept", true, new object());
        AssetCache.Add("ui", "dropped", false, new object());
        var doomed = _device.Player.CreateObject("doomed");
        var child = _device.Player.CreateObject("doomed child", doomed.Transform);
        child.SetActive(false);
        var hidden = _device.Player.CreateObject("doomed while hidden");
        hidden.SetActive(false);
        var spared = _device.Player.CreateObject("spared");
        var askedFirst = new List<string>();
        SceneMgr.ShouldDestroyOnModeSwitch += o =>
        {
            askedFirst.Add(o.Name);
            return true;
        };
        SceneMgr.ShouldDestroyOnModeSwitch += o => o.Name.StartsWith("doomed", StringComparison.Ordinal);
        SceneMgr.SetNextMode(0);

        _device.Player.RunFrame();

        Assert.Equal(0, _device.Player.Time.CaptureFrameRate);
        Assert.True(AssetCache.HasItem("ui", "kept"));
        Assert.False(AssetCache.HasItem("ui", "dropped"));
        Assert.All(new[] { doomed, child, hidden }, o => Assert.True(o.IsDestroyed, o.Name));
        Assert.False(spared.IsDestroyed);
        Assert.False(_device.Manager.SceneObject.IsDestroyed);
        Assert.Contains("spared", askedFirst);
        Assert.DoesNotContain("doomed child", askedFirst);
    }

    [Fact]
    public void Without_predicates_no_scene_object_is_destroyed()
    {
        _device.Register("A");
        var plain = _device.Player.CreateObject("plain");
        SceneMgr.SetNextMode(0);

        _device.Player.RunFrame();

        Assert.False(plain.IsDestroyed);
        Assert.NotNull(SceneMgr.GetScene());
    }
}
