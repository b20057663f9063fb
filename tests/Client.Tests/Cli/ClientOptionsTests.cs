using Tidepool.Engine.Device;

namespace Tidepool.Client.Tests.Cli;

public class ClientOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var options = ClientOptions.Parse(
        [
            "--headless", "--frames", "12", "--timeout", "2.5", "--data", "d", "--package", "p.apk", "--profile", "ios",
            "--network", "carrier", "--permissions", "ask", "--screenshot", "s.png", "--audio-out", "a.wav", "--stepped-time", "--unthrottled", "--until-scene", "Main",
        ]);
        Assert.Equal(
            new ClientOptions
            {
                Headless = true,
                Frames = 12,
                TimeoutSeconds = 2.5,
                DataFolder = "d",
                PackagePath = "p.apk",
                Profile = "ios",
                Network = NetworkKind.Carrier,
                Permissions = PermissionPolicy.Ask,
                ScreenshotPath = "s.png",
                AudioOutPath = "a.wav",
                SteppedTime = true,
                Unthrottled = true,
                UntilScene = "Main",
            },
            options);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number above 0, not \"0\"")]
    [InlineData("--frames x", "--frames needs a whole number above 0, not \"x\"")]
    [InlineData("--timeout -1", "--timeout needs a number of seconds above 0, not \"-1\"")]
    [InlineData("--timeout NaN", "--timeout needs a number of seconds above 0, not \"NaN\"")]
    [InlineData("--network wifi", "--network takes lan, carrier or none, not \"wifi\"")]
    [InlineData("--permissions maybe", "--permissions takes grant, deny or ask, not \"maybe\"")]
    [InlineData("--data --headless", "--data needs a value")]
    [InlineData("--fast", "unknown option --fast (see --help)")]
    public void Bad_arguments_give_a_one_line_reason(string args, string reason)
    {
        var error = Assert.Throws<FormatException>(() => ClientOptions.Parse(args.Split(' ')));
        Assert.Equal(reason, error.Message);
    }
}
