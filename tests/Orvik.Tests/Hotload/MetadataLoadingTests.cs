using Hotload_Splash_AOT;
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Hotload;

public sealed class MetadataLoadingTests
{
    [Fact]
    public void Images_of_client_assemblies_are_registered_and_complete_the_call()
    {
        using var content = HotloadContent.WithKey()
            .Signed("Orvik", HotloadImages.ClientImage(typeof(Log).Assembly))
            .Signed("Tidepool.Engine", HotloadImages.ClientImage(typeof(Player).Assembly));
        using var device = HotloadDevice.Start(content);
        var config = new Hotload_Config { AOTMetaAssemblyNames = ["Orvik", "Tidepool.Engine"] };
        Hotload_Config? done = null;

        Hotload_DataLoader.LoadAOTMetas(config, finished => done = finished);

        device.RunUntil(() => done is not null);
        Assert.Same(config, done);
        Assert.Contains("Load Dll(Metadata), dllName:(Orvik), dataFileName:(Hotload/Orvik.dll.bytes) Start load data", device.HotloadLines);
        Assert.Contains("Load Dll(Metadata), dllName:(Tidepool.Engine), dataFileName:(Hotload/Tidepool.Engine.dll.bytes) load success", device.HotloadLines);
    }

    [Fact]
    public void An_image_the_runtime_refuses_logs_the_code_name_and_the_call_never_completes()
    {
        using var content = HotloadContent.WithKey()
            .Signed("Orvik", HotloadImages.ClientImage(typeof(Log).Assembly))
            .Signed("NotInTheClient", HotloadImages.Make("NotInTheClient"));
        using var device = HotloadDevice.Start(content);
        var completed = false;

        Hotload_DataLoader.LoadAOTMetas(new Hotload_Config { AOTMetaAssemblyNames = ["Orvik", "NotInTheClient"] }, _ => completed = true);

        device.RunUntilReadsEnd();
        Assert.False(completed);
        Assert.Contains("Load Dll(Metadata), dllName:(Orvik), dataFileName:(Hotload/Orvik.dll.bytes) load success", device.HotloadLines);
        Assert.Contains("Load Dll(Metadata), dllName:(NotInTheClient), dataFileName:(Hotload/NotInTheClient.dll.bytes) load fail:(AotAssemblyNotFound)", device.HotloadLines);
        Assert.Contains("[HotloadSplash] Load Dll(Metadata), dllName:(NotInTheClient), dataFileName:(Hotload/NotInTheClient.dll.bytes) load fail:(AotAssemblyNotFound)",
            device.ErrorLines);
    }

    [Fact]
    public void A_second_call_registers_again_and_is_refused()
    {
        using var content = HotloadContent.WithKey().Signed("Orvik", HotloadImages.ClientImage(typeof(Log).Assembly));
        using var device = HotloadDevice.Start(content);
        var config = new Hotload_Config { AOTMetaAssemblyNames = ["Orvik"] };
        var completions = 0;

        Hotload_DataLoader.LoadAOTMetas(config, _ => completions++);
        device.RunUntil(() => completions == 1);
        Hotload_DataLoader.LoadAOTMetas(config, _ => completions++);

        device.RunUntilReadsEnd();
        Assert.Equal(1, completions);
        Assert.Contains("Load Dll(Metadata), dllName:(Orvik), dataFileName:(Hotload/Orvik.dll.bytes) load fail:(AlreadyLoaded)", device.HotloadLines);
    }
}
