using Tidepool.Publish.Client;

namespace Tidepool.Tools.Tests.Client;

public sealed class ClientCommandTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_client_folder_runs_its_own_executable_and_else_dotnet_on_the_assembly()
    {
        _folder.Write("Tidepool.Client.dll", "assembly");

        var withoutExecutable = ClientCommand.In(_folder.Path);
        _folder.Write(ClientCommand.ExecutableFileName, "executable");
        var withExecutable = ClientCommand.In(_folder.Path);

        Assert.Equal("dotnet", withoutExecutable.Program);
        Assert.Equal([_folder.Combine("Tidepool.Client.dll")], withoutExecutable.Arguments);
        Assert.Equal(_folder.Combine(ClientCommand.ExecutableFileName), withExecutable.Program);
        Assert.Empty(withExecutable.Arguments);
    }
}
