using System.Text;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Scenes;

namespace Tidepool.Orvik.Tests.UIComponents;

/// <summary>A headless player on stepped time with one object made from a prefab document given as text.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(string document, double step = 0.25, string profile = "editor")
    {
        Player = new Player(new PlayerSetup
        {
            TimeSource = new SteppedTimeSource(step),
            Console = TextWriter.Null,
            Profile = DeviceProfile.Named(profile),
        });
        Player.Log.MessageLogged += message =>
        {
            if (message.Kind != LogKind.Log)
            {
                Problems.Add(message.Message);
            }
        };
        Player.RunFrame();
        // Documents name component types among the loaded assemblies: load the components' own.
        _ = typeof(Utils_AOT.FrameAnim).Assembly;
        _ = typeof(ui_tweens.TweenRestart).Assembly;
        Root = Player.Instantiate(PrefabDocument.Parse("Test.json", Encoding.UTF8.GetBytes(document), log: Player.Log));
    }

    /// <summary>The document's one object, made before the first frame it takes part in.</summary>
    public SceneObject Root { get; }

    public Player Player { get; }

    /// <summary>Warnings and errors logged since the player started.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>The root or an object below it by a path of names that starts with the root's, inactive ones too.</summary>
    public SceneObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var found = slash < 0 ? (path == Root.Name ? Root : null) : Root.Transform.Find(path[(slash + 1)..])?.SceneObject;
        return found ?? throw new InvalidOperationException($"no object {path}");
    }

    public T Get<T>(string path)
        where T : Component => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public void Dispose() => Player.Dispose();
}
