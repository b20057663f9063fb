/*
 * Runs the publish command in-process with argument arrays and string writers, and checks its exit
 * code, its output and the files it leaves. Two small resource files are the input; the tree, the
 * keys and the client config go into a separate work folder. Where a test needs proof of the
 * content, it decrypts the server list or checks the signature of version.txt with the same key
 * folder.
 */
using Orvik;
using Tidepool.Publish.Cli;
using Tidepool.Publish.Code;
using Tidepool.Publish.Config;

namespace Tidepool.Tools.Tests.Publishing;

public sealed class PublishCommandTests : IDisposable
{
    private readonly TempFolder _resources = new();
    private readonly TempFolder _work = new();

    public PublishCommandTests()
    {
        // The contents are fixed because the expected stored names contain the start of their
        // hashes, such as b1946ac for "hello\n".
        _resources.Write("a.txt", "hello\n");
        _resources.Write("ui/atlas.bundle", "bundle\n");
    }

    public void Dispose()
    {
        _resources.Dispose();
        _work.Dispose();
    }

    [Fact]
    public void The_command_publishes_the_tree_and_writes_the_server_lists_with_plain_progress_lines()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var exitCode = PublishCommand.Run(
            [
                "--resources", _resources.Path, "--out", _work.Combine("tree"), "--resource-version", "7", "--key-folder", _work.Combine("keys"),
                "--platform", "iOS", "--client-version", "2.0.1", "--app-url", "https://store.example/app", "--force-update",
                "--base-url", "http://127.0.0.1:8000", "--base-url", "http://10.0.0.2:8000", "--client-config", _work.Combine("client.config"),
            ],
            output, error, terminal: false);

        Assert.Equal(PublishCommand.Ok, exitCode);
        Assert.Equal("", error.ToString());
        // With terminal set to false, progress comes as whole lines. Both files are counted as new
        // because the tree was empty.
        Assert.Equal(
            [
                "hashing 1/2 a.txt",
                "hashing 2/2 ui/atlas.bundle",
                "copying 1/2 a_b1946ac.txt",
                "copying 2/2 ui/atlas_71abe97.bundle",
                $"published resource version 7 for iOS 2.0.1: 2 files, 2 new, in {_work.Combine("tree")}",
                $"wrote the server lists into {_work.Combine("client.config")}",
            ],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.True(File.Exists(_work.Combine("tree/iOS/2.0.1/update_7.txt")));
        var version = File.ReadAllText(_work.Combine("tree/version.txt"));
        // The announced version is the client version followed by the resource version: 2.0.1 and
        // 7 give 2.0.1.7.
        Assert.Contains("\"version_ios\": \"2.0.1.7\"", version);
        Assert.Contains("\"required\": true", version);
        var secret = File.ReadAllLines(_work.Combine("client.config"))[1]["AppSecret = ".Length..];
        Assert.Equal("http://127.0.0.1:8000;http://10.0.0.2:8000", CryptoUtils.RC4Decrypt(UrlListCipher.DefaultKey, secret));
    }

    [Fact]
    public void On_a_terminal_progress_rewrites_one_line()
    {
        var output = new StringWriter();

        PublishCommand.Run(
            ["--resources", _resources.Path, "--out", _work.Combine("tree"), "--resource-version", "1", "--key-folder", _work.Combine("keys")], output, TextWriter.Null, terminal: true);

        // Progress steps are separated by carriage returns alone, so splitting at the line ending
        // leaves them all in the first element and the closing summary in the second.
        var lines = output.ToString().Split(Environment.NewLine);
        Assert.StartsWith("\rhashing 1/2 a.txt\rhashing 2/2 ui/atlas.bundle", lines[0]);
        Assert.EndsWith("\rcopying 2/2 ui/atlas_71abe97.bundle", lines[0]);
        Assert.StartsWith("published resource version 1", lines[1]);
    }

    [Fact]
    public void The_rollback_package_and_key_folder_options_reach_the_signed_version_file()
    {
        string[] common = ["--resources", _resources.Path, "--out", _work.Combine("tree"), "--key-folder", _work.Combine("keys")];
        var package = _work.Write("app.apk", "apk");
        // Version 2 has to be in the tree first, so that publishing version 1 afterwards is a step
        // down that needs --rollback.
        Assert.Equal(PublishCommand.Ok, PublishCommand.Run([.. common, "--resource-version", "2"], TextWriter.Null, TextWriter.Null, terminal: false));

        var exitCode = PublishCommand.Run(
            [.. common, "--resource-version", "1", "--rollback", "--app-url", "http://cdn/app.apk", "--app-package", package],
            TextWriter.Null, TextWriter.Null, terminal: false);

        Assert.Equal(PublishCommand.Ok, exitCode);
        var versionFile = File.ReadAllText(_work.Combine("tree/version.txt"));
        Assert.Contains("\"rollback\": true", versionFile);
        // The size is that of the package file, whose text "apk" is 3 bytes long.
        Assert.Contains("\"appsize\": 3", versionFile);
        // Loading from the folder the command was given yields the key it signed with. Check
        // returns null when the signature matches the bytes.
        using var key = SigningKey.LoadOrCreate(_work.Combine("keys"));
        Assert.Null(UpdateSignatures.ForKey(key.PublicKey).Check(File.ReadAllBytes(_work.Combine("tree/version.txt")), File.ReadAllBytes(_work.Combine("tree/version.txt.sig"))));
    }

    [Fact]
    public void The_key_option_changes_the_cipher_key()
    {
        PublishCommand.Run(
            [
                "--resources", _resources.Path, "--out", _work.Combine("tree"), "--resource-version", "1", "--key-folder", _work.Combine("keys"),
                "--base-url", "http://127.0.0.1:8000", "--client-config", _work.Combine("client.config"), "--key", "s3cret",
            ],
            TextWriter.Null, TextWriter.Null, terminal: false);

        // Decrypting with the key from the command line shows that --key reached the cipher in
        // place of the default.
        var secret = File.ReadAllLines(_work.Combine("client.config"))[1]["AppSecret = ".Length..];
        Assert.Equal("http://127.0.0.1:8000", CryptoUtils.RC4Decrypt("s3cret", secret));
    }

    /// <summary>
    /// Usage covers what the arguments alone reveal: no --resources, a version that is no number,
    /// an unknown platform, and --base-url without --client-config. Failed covers what publishing
    /// itself refuses: a resource folder that does not exist, and version 0, which parses as a
    /// number but is below the lowest allowed.
    /// </summary>
    [Theory]
    [InlineData(PublishCommand.Usage, "--out", "TREE", "--resource-version", "1")]
    [InlineData(PublishCommand.Usage, "--resources", "RES", "--out", "TREE", "--resource-version", "one")]
    [InlineData(PublishCommand.Usage, "--resources", "RES", "--out", "TREE", "--resource-version", "1", "--platform", "Amiga")]
    [InlineData(PublishCommand.Usage, "--resources", "RES", "--out", "TREE", "--resource-version", "1", "--base-url", "http://a")]
    [InlineData(PublishCommand.Failed, "--resources", "MISSING", "--out", "TREE", "--resource-version", "1")]
    [InlineData(PublishCommand.Failed, "--resources", "RES", "--out", "TREE", "--resource-version", "0")]
    public void Bad_use_ends_with_its_exit_code_and_reasons_on_standard_error(int exitCode, params string[] args)
    {
        var error = new StringWriter();
        // Attribute arguments must be constants, so the cases carry placeholder words that are
        // exchanged here for this run's temporary paths.
        args = args.Select(arg => arg switch
        {
            "RES" => _resources.Path,
            "TREE" => _work.Combine("tree"),
            "MISSING" => _work.Combine("missing"),
            _ => arg,
        }).ToArray();

        Assert.Equal(exitCode, PublishCommand.Run(args, TextWriter.Null, error, terminal: false));

        var lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        Assert.All(lines, line => Assert.StartsWith("publish: ", line));
        // No version file means that the refused run announced nothing to clients.
        Assert.False(File.Exists(_work.Combine("tree/version.txt")));
    }
}
