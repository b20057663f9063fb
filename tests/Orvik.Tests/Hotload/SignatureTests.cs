using System.Security.Cryptography;
using Hotload_Splash_AOT;
using Orvik;

namespace Tidepool.Orvik.Tests.Hotload;

public sealed class SignatureTests
{
    private const string GameLogicLine = "Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes)";

    public static TheoryData<string, string> Forgeries => new()
    {
        { "no signature file", "signature missing" },
        { "signed by another key", "signature does not verify" },
        { "signature of another image", "signature does not verify" },
        { "signature cut short", "signature does not verify" },
        { "no key in client.config", "no public key: Hotload.PublicKey is missing from the packaged client.config" },
        { "key that is not Base64", "Hotload.PublicKey is not a valid public key (" },
        { "key on another curve", "Hotload.PublicKey is not a P-256 key" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_package_whose_signature_does_not_verify_is_refused_before_the_runtime_sees_it(string forgery, string reason)
    {
        using var content = HotloadContent.WithKey().Signed("GameLogic", HotloadImages.Make("GameLogic"));
        Forge(content, forgery);
        using var device = HotloadDevice.Start(content);
        var completed = false;

        Hotload_DataLoader.LoadHotUpdateDlls(new Hotload_Config { hotUpdateAssemblies = ["GameLogic"] }, (_, _) => completed = true);

        device.RunUntilReadsEnd();
        Assert.False(completed);
        Assert.Empty(device.Player.HotUpdate.LoadedAssemblies);
        Assert.Contains(device.ErrorLines, line => line.StartsWith($"[HotloadSplash] {GameLogicLine} load fail:({reason}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_metadata_image_without_signature_is_refused()
    {
        using var content = HotloadContent.WithKey().Signed("Orvik", HotloadImages.ClientImage(typeof(Log).Assembly));
        content.Files.Remove("Hotload/Orvik.dll.bytes.sig");
        using var device = HotloadDevice.Start(content);
        var completed = false;

        Hotload_DataLoader.LoadAOTMetas(new Hotload_Config { AOTMetaAssemblyNames = ["Orvik"] }, _ => completed = true);

        device.RunUntilReadsEnd();
        Assert.False(completed);
        Assert.Contains("Load Dll(Metadata), dllName:(Orvik), dataFileName:(Hotload/Orvik.dll.bytes) load fail:(signature missing)", device.HotloadLines);
    }

    [Fact]
    public void Downloaded_images_are_loaded_but_the_key_comes_only_from_the_package()
    {
        using var content = HotloadContent.WithKey();
        using var attacker = HotloadContent.WithKey();
        using var device = HotloadDevice.Start(content);
        var updates = OrvikSingletonManagers.TryAddManager<UpdateManager>();
        updates.SetClientVersion("1.0.0");
        Directory.CreateDirectory(updates.CachedFileFolder() + "/Hotload");
        var downloaded = HotloadImages.Make("Downloaded");
        WriteCached(updates, "client.config", attacker.Files["client.config"]);
        WriteCached(updates, "Hotload/Downloaded.dll.bytes", downloaded);
        WriteCached(updates, "Hotload/Downloaded.dll.bytes.sig", attacker.SignImage("Hotload/Downloaded.dll.bytes", downloaded));
        WriteCached(updates, "Hotload/Updated.dll.bytes", downloaded);
        WriteCached(updates, "Hotload/Updated.dll.bytes.sig", content.SignImage("Hotload/Updated.dll.bytes", downloaded));
        var loaded = false;

        Hotload_DataLoader.LoadHotUpdateDlls(new Hotload_Config { hotUpdateAssemblies = ["Downloaded"] }, (_, _) => loaded = true);
        device.RunUntilReadsEnd();
        Hotload_DataLoader.LoadHotUpdateDlls(new Hotload_Config { hotUpdateAssemblies = ["Updated"] }, (_, _) => loaded = true);
        device.RunUntilReadsEnd();

        Assert.Contains("Load Dll(HotUpdate), dllName:(Downloaded), dataFileName:(Hotload/Downloaded.dll.bytes) load fail:(signature does not verify for Hotload/Downloaded.dll.bytes in resource version 0)", device.HotloadLines);
        Assert.True(loaded);
        Assert.Equal("Downloaded", Assert.Single(device.Player.HotUpdate.LoadedAssemblies).GetName().Name);
    }

    private static void WriteCached(UpdateManager updates, string name, byte[] bytes) => File.WriteAllBytes(updates.CachedFilePath(name), bytes);

    private static void Forge(HotloadContent content, string forgery)
    {
        const string signature = "Hotload/GameLogic.dll.bytes.sig";
        switch (forgery)
        {
            case "no signature file":
                content.Files.Remove(signature);
                break;
            case "signed by another key":
                using (var other = HotloadContent.WithKey())
                {
                    content.Files[signature] = other.SignImage("Hotload/GameLogic.dll.bytes", content.Files["Hotload/GameLogic.dll.bytes"]);
                }
                break;
            case "signature of another image":
                content.Files[signature] = content.SignImage("Hotload/GameLogic.dll.bytes", HotloadImages.Make("GameLogic2"));
                break;
            case "signature cut short":
                content.Files[signature] = content.Files[signature][..32];
                break;
            case "no key in client.config":
                content.Files["client.config"] = "[Application]\nSerName = game\n"u8.ToArray();
                break;
            case "key that is not Base64":
                content.Files["client.config"] = HotloadContent.ClientConfig("not*a*key");
                break;
            case "key on another curve":
                using (var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384))
                {
                    content.Files["client.config"] = HotloadContent.ClientConfig(Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo()));
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(forgery), forgery, null);
        }
    }
}
