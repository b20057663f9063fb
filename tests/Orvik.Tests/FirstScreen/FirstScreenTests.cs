/*
 * Checks the lobby scene, "Main", as a player first meets it: its texts in the chosen language,
 * the list of servers, the shapes behind it and the quit button. Every test makes its own device
 * with a language and a server list, enters the scene, and reads texts by object path or taps a
 * button. The device must be created first, since the server list is handed over in its
 * constructor, before the scene loads.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace Tidepool.Orvik.Tests.FirstScreen;

public sealed class FirstScreenTests
{
    /// <summary>
    /// The second name mixes Chinese and Latin letters, so the test also covers non-ASCII text on
    /// its way to the screen.
    /// </summary>
    private const string TwoServers =
        """[{ "id": 1, "name": "Local", "address": "ws://127.0.0.1:9100/" }, { "id": 2, "name": "珊瑚 Reef", "address": "ws://10.0.0.2:9100/" }]""";

    [Theory]
    [InlineData(Locale.zhCN, "潮汐池", "服务器列表", "退出游戏")]
    [InlineData(Locale.enUS, "Tidepool", "Servers", "Quit")]
    public void Main_shows_the_title_server_names_and_quit_caption_in_the_current_language(Locale locale, string title, string servers, string quit)
    {
        using var device = new FirstScreenDevice(locale, TwoServers);

        device.EnterMain();

        // The component is found by its full name because its type lives in the code package that
        // the device loads from bytes, out of the test's reach at compile time.
        var screen = device.Player.Find("Canvas")!.Components.Single(c => c.GetType().FullName == "GameLogic.FirstScreen.MainScreen");
        // Proves that the screen runs from the loaded package and not from another copy of the
        // game's code.
        Assert.Same(device.GameCode, screen.GetType().Assembly);
        Assert.Equal(title, device.TextOf("Canvas/Title"));
        Assert.Equal($"{servers}\nLocal\n珊瑚 Reef", device.TextOf("Canvas/Servers/Text"));
        Assert.Equal(quit, device.TextOf("Canvas/Quit/Text"));
        Assert.DoesNotContain(device.Messages, m => m.Kind is LogKind.Error or LogKind.Exception);
        // The ground, the rock, three crates, the arena's hero (body, head, nose and arm) and its shells and gems under one camera.
        Assert.Single(device.Player.Rendering.Cameras);
        // Compared in order as well as in kind.
        Assert.Equal(
            [
                PrimitiveShape.Plane, PrimitiveShape.Cube, PrimitiveShape.Cube, PrimitiveShape.Cube, PrimitiveShape.Cube,
                PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Cube,
                PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Sphere,
            ],
            device.Player.Rendering.Renderers.OfType<ShapeRenderer>().Select(s => s.Shape));
    }

    /// <summary>
    /// Text that is not JSON, a lone object and an entry without a name are shown unchanged on the
    /// line below the caption, while "[]" leaves the caption alone, without a line break.
    /// </summary>
    [Theory]
    [InlineData("not a list", "Servers\nnot a list")]
    [InlineData("""{ "name": "Local" }""", "Servers\n{ \"name\": \"Local\" }")]
    [InlineData("""[{ "id": 1 }]""", "Servers\n[{ \"id\": 1 }]")]
    [InlineData("[]", "Servers")]
    [InlineData("", "Servers")]
    public void A_server_list_that_names_no_servers_is_shown_as_given(string serverList, string shown)
    {
        using var device = new FirstScreenDevice(Locale.enUS, serverList);

        device.EnterMain();

        Assert.Equal(shown, device.TextOf("Canvas/Servers/Text"));
    }

    [Fact]
    public void A_tap_on_the_quit_button_quits_the_player()
    {
        using var device = new FirstScreenDevice(Locale.enUS, TwoServers);
        device.EnterMain();
        Assert.False(device.Player.HasQuit);

        device.Tap("Canvas/Quit");

        Assert.True(device.Player.HasQuit);
    }

    [Fact]
    public void With_an_application_manager_the_quit_button_exits_through_it()
    {
        using var device = new FirstScreenDevice(Locale.enUS, TwoServers);
        // The manager exists before the lobby loads, so it is there when the button is tapped.
        var manager = device.Player.CreateObject("ApplicationMgr").AddComponent<ApplicationMgr>();
        device.EnterMain();

        device.Tap("Canvas/Quit");

        // The player quits with or without a manager, so this is the check that tells the two ways
        // out apart.
        Assert.True(manager.IsExiting());
        Assert.True(device.Player.HasQuit);
    }
}
