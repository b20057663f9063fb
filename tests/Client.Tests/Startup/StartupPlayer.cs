using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidepool.Client.Startup;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Tidepool.Client.Tests.Startup;

/// <summary>
/// A player on the client's own package with the start-up scene loaded, its loading screen and dialog driven by
/// the test: the splash that would run the boot sequence is left out of the document.
/// </summary>
internal sealed class StartupPlayer : IDisposable
{
    private readonly ApplicationPackage _package;

    public StartupPlayer(IBackend? backend = null, DeviceProfile? profile = null)
    {
        ShippedCode.Load();
        _package = ApplicationPackage.Open(Path.Combine(AppContext.BaseDirectory, ClientProgram.PackageFileName));
        Player = new Player(new PlayerSetup
        {
            Backend = backend,
            Profile = profile ?? new DeviceProfile(),
            Package = _package,
            TimeSource = new SteppedTimeSource(),
            Console = TextWriter.Null,
        });
        var load = Player.Scenes.LoadAsync(WithoutSplash(_package.ReadAsset(ClientProgram.StartupScenePath)), "Startup", new PackageAssetSource(_package));
        Assert.True(Player.RunUntil(() => load.IsDone, maxFrames: 1_000_000), "the start-up scene never loaded");
        Assert.Null(load.Error);
        Canvas = Player.Find("Canvas")!.GetComponent<Canvas>()!;
    }

    public Player Player { get; }

    public Canvas Canvas { get; }

    /// <summary>Where an object of the start-up scene stands on the device screen, in pixels.</summary>
    public Rect ScreenRectOf(string path) => Canvas.GetScreenRect(ObjectAt(path).RectTransform!);

    /// <summary>The object at a path such as "Canvas/Prompt/Root", active or not.</summary>
    public SceneObject ObjectAt(string path) =>
        Canvas.Transform.Find(path["Canvas/".Length..])?.SceneObject ?? throw new ArgumentException($"no object at {path}", nameof(path));

    public T Part<T>(string path)
        where T : Component => ObjectAt(path).GetComponent<T>() ?? throw new ArgumentException($"no {typeof(T).Name} at {path}", nameof(path));

    public void Tap(Vector2 point)
    {
        Player.Input.InjectTouch(new Touch(0, TouchPhase.Began, point, Vector2.Zero, 0, 1));
        Player.RunFrame();
        Player.Input.InjectTouch(new Touch(0, TouchPhase.Ended, point, Vector2.Zero, 0, 1));
        Player.RunFrame();
    }

    // The scene document without its splash object, so nothing but the test drives the screen.
    private static byte[] WithoutSplash(byte[] scene)
    {
        var document = JsonNode.Parse(scene, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var objects = document["objects"]!.AsArray();
        objects.Remove(objects.Single(o => (string?)o!["name"] == "Splash"));
        return JsonSerializer.SerializeToUtf8Bytes(document);
    }

    public void Dispose()
    {
        Player.Dispose();
        _package.Dispose();
    }
}
