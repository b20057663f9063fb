namespace Tidepool.Tests.Shared;

/// <summary>The boot's own lines, stage by stage, as a run writes them (without the category mark).</summary>
internal static class BootLines
{
    /// <summary>Stages 1 and 2 for one server.</summary>
    public static string[] Start(string baseUrl) =>
    [
        "start . CheckPermission",
        .. VersionCheck(baseUrl),
    ];

    public static string[] VersionCheck(string baseUrl) =>
    [
        "InitCheckUpdates",
        "url0---" + baseUrl,
        "remoteUris0------" + baseUrl,
        "BeginVersionCheck",
    ];

    /// <summary>Stages 4 to 7 after a successful download, with one metadata image and the game package.</summary>
    public static string[] DownloadedToEntrance(string serverList) =>
    [
        "OnDownloadCompleted, Error:()",
        "StartRequestServerList",
        "PassServerListInfo,ServerList content:" + serverList,
        "LoadHotload. Hotload_Enable:(True)",
        "LoadHotload. start LoadConfig",
        "LoadHotload. FinishLoadConfig. start LoadAOTMetas",
        "Load Dll(Metadata), dllName:(Orvik), dataFileName:(Hotload/Orvik.dll.bytes) Start load data",
        "Load Dll(Metadata), dllName:(Orvik), dataFileName:(Hotload/Orvik.dll.bytes) load success",
        "LoadHotload. FinishLoadAOTMetas. start LoadHotUpdateDlls",
        "Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes) Start load data",
        "Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes) load success",
        "LoadHotload. FinishLoadHotUpdateDlls. start LoadToMainEntrance",
        "LoadToMainEntrance",
    ];

    /// <summary>A first run that downloads without asking, from the splash to the main entrance.</summary>
    public static string[] FirstRun(string baseUrl, string serverList) =>
    [
        .. Start(baseUrl),
        Finished("DOWNLOAD_RESOURCES_DIRECTLY"),
        .. DownloadedToEntrance(serverList),
    ];

    public static string Finished(string events) => $"OnVersionCheckFinished\t({events}), Error:()";

    public static string Prompt(string events) => $"OpenPrompt, events:({events}), content:()";

    /// <summary>The lines up to and including the main entrance (the loading screen's completions may follow).</summary>
    public static List<string> UntilEntrance(List<string> lines)
    {
        var entrance = lines.IndexOf("LoadToMainEntrance");
        return entrance < 0 ? lines : lines[..(entrance + 1)];
    }
}
