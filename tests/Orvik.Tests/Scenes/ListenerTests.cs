/*
 * Checks how SceneMgr keeps its listeners: a registration is the pair of callback and user data,
 * and a notice goes through them in order of registration.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Scenes;

public sealed class ListenerTests : IDisposable
{
    private readonly SceneTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void A_listener_is_registered_once_per_user_data_object_and_may_leave_during_its_notice()
    {
        _device.Register("A");
        var heard = new List<string>();
        var data = new object();
        void Loaded(int mode, Scene? scene, object? userData) => heard.Add(userData == data ? "data" : "other");
        void Once(int mode, Scene? scene, object? userData)
        {
            heard.Add("once");
            SceneMgr.UnregisterSceneLoadedEvent(Once, userData);
        }
        SceneMgr.RegisterSceneLoadedEvent(Once);
        SceneMgr.RegisterSceneLoadedEvent(Loaded, data);
        SceneMgr.RegisterSceneLoadedEvent(Loaded, data);
        SceneMgr.RegisterSceneLoadedEvent(Loaded, "other");

        SceneMgr.NotifySceneLoaded();
        SceneMgr.NotifySceneLoaded();

        // The repeated registration with data adds nothing, so each notice reaches Loaded twice,
        // not three times. Once hears only the first notice, and its leaving midway does not make
        // the others miss theirs.
        Assert.Equal(["once", "data", "other", "data", "other"], heard);
        Assert.True(SceneMgr.UnregisterSceneLoadedEvent(Loaded, data));
        Assert.False(SceneMgr.UnregisterSceneLoadedEvent(Loaded, data));
        Assert.False(SceneMgr.UnregisterScenePreUnloadEvent((_, _, _) => { }));
    }
}
