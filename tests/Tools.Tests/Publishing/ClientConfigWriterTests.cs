/*
 * Checks that ClientConfigWriter puts the enciphered list of content servers into a client.config
 * file, both new and existing. The list is the base URLs joined with ';', and the same ciphertext
 * goes under AppSecret and UpdateSecret. Tests of the cipher read the file back through the
 * framework's own ConfigFile and decrypt with its CryptoUtils, so the writer is held to what that
 * reader accepts and not to its own idea of the format.
 */
using Orvik;
using Tidepool.Publish;
using Tidepool.Publish.Config;

namespace Tidepool.Tools.Tests.Publishing;

public sealed class ClientConfigWriterTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(new[] { "http://127.0.0.1:8000" }, "ZpWq8rLd")]
    [InlineData(new[] { "http://127.0.0.1:8000", "https://cdn.example/tidepool" }, "ZpWq8rLd")]
    [InlineData(new[] { "http://127.0.0.1:8000" }, "another key")]
    public void Both_server_lists_decipher_back_to_the_base_urls(string[] urls, string key)
    {
        var path = _folder.Combine("client.config");

        ClientConfigWriter.Write(path, urls, key);

        var (appSecret, updateSecret) = ReadWithTheFrameworksReader(path);
        Assert.Equal(string.Join(';', urls), CryptoUtils.RC4Decrypt(key, appSecret));
        Assert.Equal(string.Join(';', urls), CryptoUtils.RC4Decrypt(key, updateSecret));
    }

    [Fact]
    public void The_default_key_is_the_clients_built_in_one()
    {
        // The key is spelled out here so that a changed constant fails the test, which a
        // comparison through DefaultKey alone would not notice.
        Assert.Equal("ZpWq8rLd", UrlListCipher.DefaultKey);
        Assert.Equal("http://a;http://b", CryptoUtils.RC4Decrypt("ZpWq8rLd", UrlListCipher.Encipher(["http://a", "http://b"], UrlListCipher.DefaultKey)));
    }

    [Fact]
    public void An_existing_file_keeps_its_other_lines_and_every_old_list_is_replaced()
    {
        // The first [Application] section has an AppSecret but no UpdateSecret, and a second
        // section of the same name holds another old value without spaces around '='.
        var path = _folder.Write("client.config",
            "; build settings\r\n[Application]\r\nMode = Internal\r\nAppSecret = old\r\n\r\n[Localization]\r\nLanguages = enUS|zhCN\r\n[Application]\r\nAppSecret=older\r\n");

        ClientConfigWriter.Write(path, ["http://127.0.0.1:9000/"], UrlListCipher.DefaultKey);

        // The URL was passed with a trailing slash and is expected without it. Comparing
        // ciphertexts works because the same list and key encipher to the same text. UpdateSecret
        // is added once, after the first AppSecret; the second section only has its value
        // replaced.
        var secret = UrlListCipher.Encipher(["http://127.0.0.1:9000"], UrlListCipher.DefaultKey);
        Assert.Equal(
            [
                "; build settings",
                "[Application]",
                "Mode = Internal",
                $"AppSecret = {secret}",
                $"UpdateSecret = {secret}",
                "",
                "[Localization]",
                "Languages = enUS|zhCN",
                "[Application]",
                $"AppSecret = {secret}",
            ],
            File.ReadAllLines(path));
    }

    [Fact]
    public void A_file_without_the_section_gets_it_at_the_end()
    {
        var path = _folder.Write("client.config", "[Localization]\nLocale = enUS\n");

        ClientConfigWriter.Write(path, ["http://a.example"], UrlListCipher.DefaultKey);

        var lines = File.ReadAllLines(path);
        // A blank line is put between the existing text and the new section, so the section header
        // is the fourth line.
        Assert.Equal(["[Localization]", "Locale = enUS", "", "[Application]"], lines[..4]);
        Assert.StartsWith("AppSecret = ", lines[4]);
        Assert.StartsWith("UpdateSecret = ", lines[5]);
    }

    [Theory]
    [InlineData(new string[0], "k", "at least one content-server base URL is needed")]
    [InlineData(new[] { "127.0.0.1:8000" }, "k", "must be an absolute http or https URL without ';': '127.0.0.1:8000'")]
    [InlineData(new[] { "ftp://files.example" }, "k", "must be an absolute http or https URL")]
    [InlineData(new[] { "http://a.example/x;y" }, "k", "must be an absolute http or https URL without ';'")]
    [InlineData(new[] { "http://a.example" }, "", "the key must not be empty")]
    public void Bad_lists_and_keys_are_refused(string[] urls, string key, string message)
    {
        // The file does not exist beforehand, so its absence after the exception shows that the
        // input is checked before anything is written. A ';' is refused because it separates the
        // URLs in the joined list and would split one address into two.
        var path = _folder.Combine("client.config");

        var error = Assert.Throws<PublishException>(() => ClientConfigWriter.Write(path, urls, key));

        Assert.Contains(message, error.Message);
        Assert.False(File.Exists(path));
    }

    private static (string AppSecret, string UpdateSecret) ReadWithTheFrameworksReader(string path)
    {
        // The adapter is static state shared by the whole process. It has to be set before
        // LightLoad and is cleared in the finally block, so a failed assertion does not leave it
        // behind for other tests.
        FileUtils.IOAdapter = new FileIOAdapter_Common();
        try
        {
            var config = new ConfigFile();
            Assert.True(config.LightLoad(path));
            return (config.Get("Application.AppSecret", "NULL"), config.Get("Application.UpdateSecret", "NULL"));
        }
        finally
        {
            FileUtils.IOAdapter = null!;
        }
    }
}
