#pragma warning disable IDE1006 // The record's fields keep the framework's established names.

using Orvik;
using Tidepool.Engine.Device;

namespace Hotload_Splash_AOT;

// Registering the metadata images.
public static partial class Hotload_DataLoader
{
    private const string MetadataLine = "Load Dll(Metadata), dllName:({0}), dataFileName:({1})";

    /// <summary>
    /// Registers every metadata image of <paramref name="config"/>; <paramref name="completeCallback"/> follows
    /// once all are registered, at once for an empty list, and never when one is refused: the first refusal goes
    /// to <paramref name="failed"/> instead.
    /// </summary>
    public static void LoadAOTMetas(Hotload_Config config, Action<Hotload_Config>? completeCallback, Action<HotloadFailure>? failed = null)
    {
        var load = new AOTMetasLoad(config, completeCallback, config.AOTMetaAssemblyNames.Count, new FirstFailure(failed));
        if (load.waitCount == 0)
        {
            completeCallback?.Invoke(config);
            return;
        }
        StartSignedReads(
            config.AOTMetaAssemblyNames,
            MetadataLine,
            (aotDllName, fileName, image) => OnMetadataRead(load, aotDllName, fileName, image),
            load.failure.Report);
    }

    private static void OnMetadataRead(AOTMetasLoad load, string aotDllName, string fileName, byte[] image)
    {
        var runtime = OrvikSingletonManagers.Instance.Player.HotUpdate;
        var code = runtime.RegisterMetadata(image, load.mode);
        if (code != MetadataResult.Ok)
        {
            Log.HotloadSplash.Error(MetadataLine + " load fail:({2})", aotDllName, fileName, code);
            load.failure.Report(fileName, code.ToString());
            return;
        }
        Log.HotloadSplash.Debug(MetadataLine + " load success", aotDllName, fileName);
        load.waitCount--;
        if (load.waitCount == 0)
        {
            load.completeCallback?.Invoke(load.config);
        }
    }

    /// <summary>What the completions of one <see cref="LoadAOTMetas"/> call share.</summary>
    private sealed class AOTMetasLoad(Hotload_Config config, Action<Hotload_Config>? completeCallback, int waitCount, FirstFailure failure)
    {
        public readonly Hotload_Config config = config;
        public readonly Action<Hotload_Config>? completeCallback = completeCallback;
        public readonly FirstFailure failure = failure;
        public readonly MetadataMode mode = MetadataMode.Superset;
        public int waitCount = waitCount;
    }
}
