namespace Tidepool.EndToEnd.Harness;

/// <summary>The boot's own lines, stage by stage, as the client prints them for the published game.</summary>
internal static class BootLines
{
    /// <summary>Stages 1 and 2 for one content server.</summary>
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

    /// <summary>Stages 4 to 7 after the resources are in place: the server list, both code packages, the main entrance.</summary>
    public static string[] DownloadedToEntrance(string serverListLine) =>
    [
        "OnDownloadCompleted, Error:()",
        "StartRequestServerList",
        "PassServerListInfo,ServerList content:" + serverListLine,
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

    public static string Finished(string events) => $"OnVersionCheckFinished\t({events}), Error:()";

    public static string Prompt(string events) => $"OpenPrompt, events:({events}), content:()";

    /// <summary>A first run that downloads without asking, from the splash to the main entrance.</summary>
    public static string[] FirstRun(PublishedGame game, string baseUrl) =>
    [
        .. Start(baseUrl),
        Finished("DOWNLOAD_RESOURCES_DIRECTLY"),
        .. DownloadedToEntrance(game.ServerListLine),
    ];

    /// <summary>The lines up to and including the main entrance.</summary>
    public static List<string> UntilEntrance(List<string> lines)
    {
        var entrance = lines.IndexOf("LoadToMainEntrance");
        return entrance < 0 ? lines : lines[..(entrance + 1)];
    }
}
