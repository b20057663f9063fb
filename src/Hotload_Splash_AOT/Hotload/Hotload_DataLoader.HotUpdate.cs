#pragma warning disable IDE1006 // The record's fields keep the framework's established names.

using System.Reflection;
using Orvik;

namespace Hotload_Splash_AOT;

// Loading the code packages.
public static partial class Hotload_DataLoader
{
    private const string HotUpdateLine = "Load Dll(HotUpdate), dllName:({0}), dataFileName:({1})";

    /// <summary>
    /// Loads every code package of <paramref name="config"/>; <paramref name="completeCallback"/> follows once all
    /// are loaded, with the package named "GameLogic" or null when the list has none (at once for an empty list),
    /// and never when one fails: the first failure goes to <paramref name="failed"/> instead.
    /// </summary>
    public static void LoadHotUpdateDlls(Hotload_Config config, Action<Hotload_Config, Assembly?>? completeCallback, Action<HotloadFailure>? failed = null)
    {
        var load = new HotUpdateDllsLoad(config, completeCallback, config.hotUpdateAssemblies.Count, new FirstFailure(failed));
        if (load.waitCount == 0)
        {
            completeCallback?.Invoke(config, null);
            return;
        }
        StartSignedReads(
            config.hotUpdateAssemblies,
            HotUpdateLine,
            (hotDllName, fileName, image) => OnPackageRead(load, hotDllName, fileName, image),
            load.failure.Report);
    }

    private static void OnPackageRead(HotUpdateDllsLoad load, string hotDllName, string fileName, byte[] image)
    {
        Assembly assembly;
        try
        {
            assembly = OrvikSingletonManagers.Instance.Player.HotUpdate.LoadAssembly(image);
        }
        catch (Exception error)
        {
            Log.HotloadSplash.Error(HotUpdateLine + " load fail:({2})", hotDllName, fileName, error.Message);
            load.failure.Report(fileName, error.Message);
            return;
        }
        if (string.Equals(hotDllName, Hotload_GameAssembly, StringComparison.Ordinal))
        {
            load.gameAssembly = assembly;
        }
        Log.HotloadSplash.Debug(HotUpdateLine + " load success", hotDllName, fileName);
        load.waitCount--;
        if (load.waitCount == 0)
        {
            load.completeCallback?.Invoke(load.config, load.gameAssembly);
        }
    }

    /// <summary>What the completions of one <see cref="LoadHotUpdateDlls"/> call share.</summary>
    private sealed class HotUpdateDllsLoad(Hotload_Config config, Action<Hotload_Config, Assembly?>? completeCallback, int waitCount, FirstFailure failure)
    {
        public readonly Hotload_Config config = config;
        public readonly Action<Hotload_Config, Assembly?>? completeCallback = completeCallback;
        public readonly FirstFailure failure = failure;
        public int waitCount = waitCount;
        public Assembly? gameAssembly;
    }
}
