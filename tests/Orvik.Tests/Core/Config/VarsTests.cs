/*
 * Tests the static client variables, which are read from a packaged config file or from a local
 * one that takes precedence. Start creates an Android test device with the given config among its
 * assets and then refreshes Vars; the order matters because the refresh reads what the device
 * offers. Vars is shared by the whole process, so Dispose refreshes it again once the device is
 * gone, and values from one test do not reach the next.
 */
using Orvik;
using Tidepool.Orvik.Tests.Core.Logging;

namespace Tidepool.Orvik.Tests.Core.Config;

public sealed class VarsTests : IDisposable
{
    /// <summary>
    /// Mode occurs twice on purpose: here the last entry wins and gives "Later", while ConfigFile
    /// answers with the first. Broken is there to be read as a number and as a boolean.
    /// </summary>
    private const string ClientConfig =
        "[Application]\nMode = Internal\nSendErrors = on\nRetries = 3\nScale = 1.5\nBroken = abc\nMode = Later\n[Localization]\nLanguages = enUS|zhCN\n";

    private TestDevice? _device;

    public void Dispose()
    {
        _device?.Dispose();
        Vars.RefreshVars();
    }

    /// <summary>
    /// Null starts the device without a config file, which is different from one with empty text.
    /// </summary>
    private void Start(string? clientConfig)
    {
        var assets = clientConfig is null ? new Dictionary<string, string>() : new Dictionary<string, string> { [Vars.CONFIG_FILE_NAME] = clientConfig };
        _device = new TestDevice("android", assets);
        Vars.RefreshVars();
    }

    [Fact]
    public void Typed_getters_read_the_packaged_client_config()
    {
        Start(ClientConfig);
        Assert.Equal("Later", Vars.Key("Application.Mode").GetStr("Public"));
        Assert.True(Vars.Key("Application.SendErrors").GetBool(false));
        Assert.Equal(3, Vars.Key("Application.Retries").GetInt(0));
        Assert.Equal(1.5f, Vars.Key("Application.Scale").GetFloat(0));
        // A value that is present but does not parse gives 0, or false below, and not the default
        // passed in.
        Assert.Equal(0, Vars.Key("Application.Broken").GetInt(7));
        Assert.False(Vars.Key("Application.Broken").GetBool(true));
        Assert.Equal("enUS|zhCN", new VarKey("Localization", "Languages").GetStr("enUS"));
        Assert.Equal("enUS|zhCN", new VarKey("Localization").Key("Languages").GetStr("enUS"));
        Assert.True(VarsInternal.Get().Contains("Application.Retries"));
        Assert.Equal("3", VarsInternal.Get().Value("Application.Retries"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_missing_keys_give_the_defaults()
    {
        Start(ClientConfig);
        Assert.Equal("Public", Vars.Key("application.mode").GetStr("Public"));
        Assert.True(Vars.Key("Application.SendExceptions").GetBool(true));
        Assert.Equal(9, Vars.Key("Application.Missing").GetInt(9));
        Assert.Equal(2.5f, Vars.Key("Application.Missing").GetFloat(2.5f));
        Assert.Null(VarsInternal.Get().Value("Application.Missing"));
    }

    [Fact]
    public void Without_client_config_every_getter_gives_its_default()
    {
        Start(null);
        Assert.Equal("NULL", Vars.Key("Application.AppSecret").GetStr("NULL"));
        Assert.False(Vars.Key("Application.SendErrors").GetBool(false));
    }

    [Fact]
    public void Refresh_prefers_a_local_client_config_and_existing_keys_see_the_new_values()
    {
        Start(ClientConfig);
        // Fetched before the refresh and read again after it, which proves that a key looks its
        // value up at each read and does not hold a copy.
        var mode = Vars.Key("Application.Mode");
        Assert.Equal("Later", mode.GetStr("Public"));
        var local = Path.Combine(Environment.CurrentDirectory, Vars.GetClientConfigPath());
        File.WriteAllText(local, "[Application]\nMode = Public\n");
        try
        {
            Vars.RefreshVars();
            Assert.Equal("Public", mode.GetStr(""));
        }
        finally
        {
            // The file lies in the process's working directory, outside the device, so it would
            // override the packaged config in later tests if a failed assertion left it there.
            File.Delete(local);
        }
    }
}
