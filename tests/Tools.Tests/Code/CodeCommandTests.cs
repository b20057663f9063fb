using System.Security.Cryptography;
using System.Text.Json;
using Orvik;
using Tidepool.Publish.Cli;
using Tidepool.Publish.Code;

namespace Tidepool.Tools.Tests.Code;

public sealed class CodeCommandTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_image_is_written_with_a_signature_that_verifies_with_the_printed_public_key()
    {
        var assembly = BuiltGame();

        var (code, output, _) = Run("code", "--assembly", assembly, "--out", _folder.Combine("resources"), "--key-folder", _folder.Combine("keys"),
            "--metadata", "Orvik", "--metadata", "Tidepool.Publish");

        Assert.Equal(PublishCommand.Ok, code);
        Assert.Equal(
            [
                "keys/hotload-signing.pem",
                "resources/Hotload/GameLogic.dll.bytes", "resources/Hotload/GameLogic.dll.bytes.sig",
                "resources/Hotload/Hotload.config",
                "resources/Hotload/Orvik.dll.bytes", "resources/Hotload/Orvik.dll.bytes.sig",
                "resources/Hotload/Tidepool.Publish.dll.bytes", "resources/Hotload/Tidepool.Publish.dll.bytes.sig",
                "work/GameLogic.dll", "work/Orvik.dll", "work/Tidepool.Publish.dll",
            ],
            _folder.Files());
        using var publicKey = PrintedPublicKey(output);
        foreach (var name in new[] { "GameLogic", "Orvik", "Tidepool.Publish" })
        {
            var image = File.ReadAllBytes(_folder.Combine($"resources/Hotload/{name}.dll.bytes"));
            Assert.Equal(File.ReadAllBytes(_folder.Combine($"work/{name}.dll")), image);
            var statement = ImageStatement.Of($"Hotload/{name}.dll.bytes", 1, image);
            Assert.True(publicKey.VerifyData(statement, File.ReadAllBytes(_folder.Combine($"resources/Hotload/{name}.dll.bytes.sig")), HashAlgorithmName.SHA256), name);
        }
        using var config = JsonDocument.Parse(File.ReadAllText(_folder.Combine("resources/Hotload/Hotload.config")));
        Assert.Equal(["GameLogic"], config.RootElement.GetProperty("hotUpdateAssemblies").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["Orvik", "Tidepool.Publish"], config.RootElement.GetProperty("AOTMetaAssemblyNames").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void The_key_is_made_once_and_used_again_by_later_publishes()
    {
        var assembly = BuiltGame();
        var keyFile = _folder.Combine("public.txt");

        var first = Run("code", "--assembly", assembly, "--out", _folder.Combine("one"), "--key-folder", _folder.Combine("keys"), "--public-key-file", keyFile);
        var key = File.ReadAllText(_folder.Combine("keys/hotload-signing.pem"));
        var second = Run("code", "--assembly", assembly, "--out", _folder.Combine("two"), "--key-folder", _folder.Combine("keys"));

        Assert.Equal(PublishCommand.Ok, first.Code);
        Assert.Equal(PublishCommand.Ok, second.Code);
        Assert.Equal(key, File.ReadAllText(_folder.Combine("keys/hotload-signing.pem")));
        Assert.Equal(PublicKeyLine(first.Output), PublicKeyLine(second.Output));
        Assert.Equal(PublicKeyLine(first.Output) + "\n", File.ReadAllText(keyFile));
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", key, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.Combine("keys/hotload-signing.pem")));
        }
    }

    [Fact]
    public void The_public_key_replaces_an_older_one_in_the_client_config_and_keeps_the_other_lines()
    {
        var config = _folder.Write("staging/client.config", "[Application]\nAppSecret = abc=\n\n[Hotload]\nPublicKey = old\nOther = 1\n[Hotload]\nPublicKey=older\n");

        var (code, output, _) = Run("code", "--assembly", BuiltGame(), "--out", _folder.Combine("resources"), "--key-folder", _folder.Combine("keys"), "--client-config", config);

        Assert.Equal(PublishCommand.Ok, code);
        Assert.Equal(
            ["[Application]", "AppSecret = abc=", "", "[Hotload]", $"PublicKey = {PublicKeyLine(output)}", "Other = 1", "[Hotload]"],
            File.ReadAllLines(config));
        FileUtils.IOAdapter = new FileIOAdapter_Common();
        try
        {
            var read = new ConfigFile();
            Assert.True(read.LightLoad(config));
            Assert.Equal(PublicKeyLine(output), read.Get("Hotload.PublicKey", "NULL"));
        }
        finally
        {
            FileUtils.IOAdapter = null!;
        }
    }

    [Theory]
    [InlineData("missing game assembly", "does not exist; build game/GameLogic first")]
    [InlineData("missing metadata assembly", "no Absent.dll beside")]
    [InlineData("key file that is not a key", "cannot use the signing key")]
    public void A_publish_that_cannot_go_on_says_why_and_writes_no_images(string problem, string message)
    {
        var assembly = BuiltGame();
        var arguments = new List<string> { "code", "--assembly", assembly, "--out", _folder.Combine("resources"), "--key-folder", _folder.Combine("keys") };
        switch (problem)
        {
            case "missing game assembly":
                arguments[2] = _folder.Combine("nowhere/GameLogic.dll");
                break;
            case "missing metadata assembly":
                arguments.AddRange(["--metadata", "Absent"]);
                break;
            default:
                _folder.Write("keys/hotload-signing.pem", "not a key");
                break;
        }

        var (code, _, error) = Run([.. arguments]);

        Assert.Equal(PublishCommand.Failed, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_folder.Combine("resources/Hotload")));
    }

    // A stand-in for the built game: any assembly named GameLogic.dll, with client assemblies beside it.
    private string BuiltGame()
    {
        var game = _folder.Write("work/GameLogic.dll", File.ReadAllBytes(typeof(CodePublisher).Assembly.Location));
        _folder.Write("work/Tidepool.Publish.dll", File.ReadAllBytes(typeof(CodePublisher).Assembly.Location));
        _folder.Write("work/Orvik.dll", File.ReadAllBytes(typeof(Log).Assembly.Location));
        return game;
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = PublishCommand.Run(args, output, error, terminal: false);
        return (code, output.ToString(), error.ToString());
    }

    private static string PublicKeyLine(string output) =>
        output.Split('\n').Single(line => line.StartsWith("PublicKey = ", StringComparison.Ordinal))["PublicKey = ".Length..].Trim();

    private static ECDsa PrintedPublicKey(string output)
    {
        var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(PublicKeyLine(output)), out _);
        return key;
    }
}
