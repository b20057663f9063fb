using System.Text;
using GameInit_AOT;
using Orvik;
using Tidepool.Orvik.Tests.Assets.Typed;
using Tidepool.Orvik.Tests.Hotload;
using Tidepool.Publish.Bundles;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>
/// What a boot needs on both sides: the resource files to publish (the Android bundles with a small scene "Main",
/// the code packages signed with a test key) and the application package's files (client.config with the
/// enciphered server lists, log.config, the "UPDATE" strings and the start-up scene).
/// </summary>
internal sealed class BootContent : IDisposable
{
    public const string ManifestBundle = "Android/Android";
    public const string GameLogicImagePath = "Hotload/GameLogic.dll.bytes";
    public const string MainSceneBundle = "Android/scene_main.velscene";

    private const string MainScene = """{ "name": "Main", "objects": [ { "id": 1, "name": "MainMarker" } ] }""";
    // The loading screen asks the fonts bundle for the language's font once the bundle manager is ready, so the
    // content has one (a small face under each language code), as the game's content does.
    private const string Layout = """
        { "bundles": [
          { "name": "fonts.bundle", "assets": { "Fonts/enUS.ttf": "Loma.ttf", "Fonts/zhCN.ttf": "Loma.ttf", "Fonts/zhTW.ttf": "Loma.ttf", "Fonts/thTH.ttf": "Loma.ttf" } },
          { "name": "scene_main.velscene", "assets": { "Scenes/Main.scene": "Main.scene" } } ] }
        """;

    private readonly string _workFolder;

    private BootContent(string workFolder)
    {
        _workFolder = workFolder;
        Signing = HotloadContent.WithKey();
        Directory.CreateDirectory(workFolder);
        File.Copy(Path.Combine(GameContentBundles.FindRoot(), "game", "package", "assets", "Fonts", "Loma.ttf"), Path.Combine(workFolder, "Loma.ttf"));
        foreach (var (name, bytes) in Bundles(MainScene))
        {
            Resources[name] = bytes;
        }
        Signing.Config(["GameLogic"], ["Orvik"])
            .Signed("GameLogic", GameLogicImage.Make())
            .Signed("Orvik", HotloadImages.ClientImage(typeof(Log).Assembly));
        foreach (var (name, bytes) in Signing.Files.Where(file => file.Key.StartsWith("Hotload/", StringComparison.Ordinal)))
        {
            Resources[name] = bytes;
        }
        Resources["data/a.txt"] = "first file"u8.ToArray();
        Resources["data/b.txt"] = "second file"u8.ToArray();
    }

    /// <summary>The Android bundles, by manifest name, with this text as the document of the scene "Main".</summary>
    public Dictionary<string, byte[]> Bundles(string mainScene)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_workFolder, "bundles-" + Guid.NewGuid().ToString("N"))).FullName;
        File.WriteAllText(Path.Combine(folder, "Main.scene"), mainScene);
        File.Copy(Path.Combine(_workFolder, "Loma.ttf"), Path.Combine(folder, "Loma.ttf"));
        var layout = Path.Combine(folder, "bundles.json");
        File.WriteAllText(layout, Layout);
        var built = BundleBuilder.Build(new BundleBuildOptions { LayoutPath = layout, OutputFolder = Path.Combine(folder, "built") });
        return Directory.GetFiles(built.BundleFolder).ToDictionary(file => "Android/" + Path.GetFileName(file), File.ReadAllBytes);
    }

    /// <summary>The signing key and the code package files it signed.</summary>
    public HotloadContent Signing { get; }

    /// <summary>Files to publish, by manifest name.</summary>
    public Dictionary<string, byte[]> Resources { get; } = new(StringComparer.Ordinal);

    public static BootContent Make(string workFolder) => new(workFolder);

    /// <summary>The application package's assets for servers at <paramref name="baseUrls"/>; a secret given as text is written as it stands.</summary>
    public Dictionary<string, byte[]> PackageFiles(string[] baseUrls, string? appSecret = null, string? updateSecret = null)
    {
        var list = string.Join(";", baseUrls);
        var config = $"""
            [Application]
            AppSecret = {appSecret ?? CryptoUtils.RC4Encrypt(ClientConst.DEFAULT_CRYPTO, list)}
            UpdateSecret = {updateSecret ?? CryptoUtils.RC4Encrypt(ClientConst.DEFAULT_CRYPTO, list)}

            [Hotload]
            PublicKey = {Signing.PublicKey}
            """;
        var strings = Path.Combine(GameContentBundles.FindRoot(), "game", "content", "Strings", "enUS", "UPDATE.txt");
        return new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["client.config"] = Encoding.UTF8.GetBytes(config),
            ["log.config"] = "[Asset]\nConsolePrinting = true\nMinLevel = Warning\n"u8.ToArray(),
            ["Strings/enUS/UPDATE.txt"] = File.ReadAllBytes(strings),
            [BootScene.FileName] = Encoding.UTF8.GetBytes(BootScene.Document),
        };
    }

    public void Dispose() => Signing.Dispose();
}
