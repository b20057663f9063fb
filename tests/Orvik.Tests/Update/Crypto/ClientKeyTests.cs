/*
 * Checks how ClientConst picks its RC4 key and how the decoders treat input they cannot decode.
 * Vars, Log and the URL decoder hook are shared by the whole process, so a test calls Start first
 * to load them from its own device's config files, and Dispose puts them back afterwards.
 * Depending on the decoder, a failure gives back the input, an empty text, null or a false result
 * with an error text.
 */
using GameInit_AOT;
using Orvik;
using Tidepool.Orvik.Tests.Core.Files;

namespace Tidepool.Orvik.Tests.Update.Crypto;

/// <summary>The client key from client variables and the decoders that take plain values as they are.</summary>
public sealed class ClientKeyTests : IDisposable
{
    /// <summary>
    /// Switches on printing for the two log tags whose lines the tests compare; those lines are
    /// read back through the device.
    /// </summary>
    private const string LogConfig = "[HighRiskInfo]\nConsolePrinting = true\n[System]\nConsolePrinting = true\n";
    private const string Urls = "http://cdn1.example.com/res;http://cdn2.example.com/res";
    private const string PlainUrl = "http://cdn.example.com/res";

    // The address list enciphered with the default key "ZpWq8rLd".
    private const string EncryptedUrls = "rqfXvWd/BZ88ayM87+PVYGP8ROOdjUTf7S9uo5pS1jAqRt+8xNinT/ujRKC66UE3ZMhzhhn+Jg==";

    private TestDevice? _device;

    public void Dispose()
    {
        // The hook would otherwise outlive the test and decode addresses in later ones. The device
        // goes before the two reloads, so they do not pick up its config files again.
        CryptoUtils.SetUrlDecodeFunc(null);
        _device?.Dispose();
        Vars.RefreshVars();
        Log.Reload();
    }

    private TestDevice Start(string clientConfig = "")
    {
        _device = TestDevice.Start(new Tidepool.Engine.Device.DeviceProfile(), new Dictionary<string, string>
        {
            ["client.config"] = clientConfig,
            ["log.config"] = LogConfig,
        });
        // Both reloads need the new device in place, as its files hold the settings. The lines are
        // cleared last, so a test counts only what it causes itself.
        Log.Reload();
        Vars.RefreshVars();
        _device.Lines.Clear();
        return _device;
    }

    [Fact]
    public void Without_a_client_variable_the_key_is_the_default_and_decodes_the_address_list()
    {
        Start();

        Assert.Equal("ZpWq8rLd", ClientConst.CRYPTO);
        Assert.Equal(Urls, ClientConst.RC4Decrypt(EncryptedUrls));
        Assert.Equal(EncryptedUrls, ClientConst.RC4Encrypt(Urls));
    }

    [Fact]
    public void The_key_comes_from_the_client_variable_when_set()
    {
        Start("[Application]\nSecretKey = An0therK\n");
        // Enciphered with the key written out here, so the check does not lean on the ClientConst
        // value it is testing.
        var encrypted = CryptoUtils.RC4Encrypt("An0therK", Urls);

        Assert.Equal("An0therK", ClientConst.CRYPTO);
        Assert.Equal(Urls, ClientConst.RC4Decrypt(encrypted));
        Assert.True(ClientConst.TryRC4Decrypt(encrypted, out var text, out var error));
        Assert.Equal((Urls, ""), (text, error));
    }

    [Fact]
    public void A_plain_address_passes_the_tolerant_decoders_unchanged_with_a_warning()
    {
        var device = Start();

        // With no hook set, the text comes back as it is and nothing is logged, even though it is
        // not Base64.
        Assert.Equal(PlainUrl, CryptoUtils.TryDecodeUrl(PlainUrl));
        Assert.Empty(device.Lines);

        CryptoUtils.SetUrlDecodeFunc(ClientConst.RC4Decrypt);
        Assert.Equal(Urls, CryptoUtils.TryDecodeUrl(EncryptedUrls));
        Assert.Equal(PlainUrl, CryptoUtils.TryDecodeUrl(PlainUrl));
        // A single line proves that the enciphered list decoded without a warning and only the
        // plain address caused one.
        var warning = Assert.Single(device.Lines);
        Assert.StartsWith($"[HighRiskInfo] Error decode data :({PlainUrl}). ex:\nSystem.FormatException: ", warning);
    }

    [Fact]
    public void A_failing_url_decoder_is_logged_and_the_text_used_as_it_is()
    {
        var device = Start();
        CryptoUtils.SetUrlDecodeFunc(_ => throw new InvalidOperationException("decoder fault"));

        Assert.Equal(PlainUrl, CryptoUtils.TryDecodeUrl(PlainUrl));
        // The decoder's exception does not reach the caller; its message ends up in the one log
        // line.
        Assert.Equal(["[HighRiskInfo] UpdateManager.urlDecodeFunc Action Exception:\n(decoder fault)"], device.Lines);
    }

    [Fact]
    public void The_boot_decoder_reports_a_value_that_is_not_base64_instead_of_raising()
    {
        Start();

        // On failure the text is empty and the error is filled; on success it is the other way
        // round, with an empty error.
        Assert.False(ClientConst.TryRC4Decrypt(PlainUrl, out var text, out var error));
        Assert.Equal("", text);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Undecodable_DES_text_is_logged_and_gives_none_or_empty()
    {
        var device = Start();

        Assert.Null(CryptoUtils.DESDecrypt("not base64!", "k3yC0d3s"));
        Assert.Equal("", CryptoUtils.DES3Decrypt("not base64!", "abcdefghijklmnop"));
        // Valid Base64 under a wrong key: triple DES logs the CryptographicException and gives an
        // empty text, where DESDecrypt would raise. Being the third call, it is the one behind
        // Lines[2].
        Assert.Equal("", CryptoUtils.DES3Decrypt("qVnk8ighS8pq3/OZvohq0TObdbITo7RS", "ponmlkjihgfedcba"));

        Assert.Equal(3, device.Lines.Count);
        Assert.All(device.Lines, line => Assert.StartsWith("[System] ", line));
        Assert.Contains("CryptographicException: ", device.Lines[2]);
    }
}
