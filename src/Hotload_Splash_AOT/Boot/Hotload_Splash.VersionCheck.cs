using GameInit_AOT;
using Orvik;
using Tidepool.Engine;

namespace Hotload_Splash_AOT;

// Stage 2: the downloaders, the server lists, the version check and the removal of other versions' caches.
public partial class Hotload_Splash
{
    private const string NULL = "NULL";
    private const string AppSecretVar = "Application.AppSecret";
    private const string SerNameVar = "Application.SerName";
    private const string UpdateSecretVar = "Application.UpdateSecret";

    /// <summary>Brings up the strings, the downloaders and the version checker with the configured server lists.</summary>
    public static void InitCheckUpdates()
    {
        Log.HotloadSplash.Debug("InitCheckUpdates");
        LanguagesSetting.InitLocale();
        GameStrings.LoadCategory("UPDATE");
        CryptoUtils.urlDecodeFunc = ClientConst.RC4Decrypt;
        var downloader = OrvikSingletonManagers.TryAddManager<WWWDownloader>();
        var updates = OrvikSingletonManagers.TryAddManager<UpdateManager>();
        updates.m_clientVersion = CurrentBundleVersion.version;
        var signatures = UpdateSignatures.FromPackagedConfig();
        downloader.Signatures = signatures;
        updates.Signatures = signatures;
        if (signatures.AllowsUnsigned)
        {
            Log.HotloadSplash.Warning(
                "{0} is set in the packaged client.config: version.txt, serverlist.txt and update manifests without signatures are taken. For development only.",
                UpdateSignatures.AllowUnsignedVariable);
        }
        ResetServerUrl();
        OrvikSingletonManagers.TryAddManager<VersionChecker>();
    }

    /// <summary>Replaces the downloaders' server lists with the enciphered lists of the client variables.</summary>
    public static void ResetServerUrl()
    {
        var downloader = OrvikSingletonManagers.TryAddManager<WWWDownloader>();
        if (DecryptList(AppSecretVar) is { } cdnUris)
        {
            for (var i = 0; i < cdnUris.Length; i++)
            {
                Log.HotloadSplash.Debug("url{0}---{1}", i, cdnUris[i]);
            }
            downloader.m_remoteUri = cdnUris;
        }
        var serverName = Vars.Key(SerNameVar).GetStr(NULL);
        if (serverName != NULL && downloader.m_remoteUri is { } uris)
        {
            for (var i = 0; i < uris.Length; i++)
            {
                if (!uris[i].EndsWith(serverName, StringComparison.Ordinal))
                {
                    var slash = uris[i].LastIndexOf('/');
                    uris[i] = string.Format("{0}/{1}", slash < 0 ? uris[i] : uris[i][..slash], serverName);
                }
            }
            downloader.m_remoteUri = uris;
        }
        var remoteUris = downloader.m_remoteUri ?? [];
        for (var i = 0; i < remoteUris.Length; i++)
        {
            Log.HotloadSplash.Debug("remoteUris{0}------{1}", i, remoteUris[i]);
        }
        if (DecryptList(UpdateSecretVar) is { } updateUris)
        {
            OrvikSingletonManagers.TryAddManager<UpdateManager>().m_remoteUri = updateUris;
        }
    }

    /// <summary>Runs the version check; the error dialog's confirm enters here again.</summary>
    public void BeginVersionCheck()
    {
        InitCheckUpdates();
        Log.HotloadSplash.Debug("BeginVersionCheck");
        Loading?.SetState("UPDATE_GET_VERSION");
        VersionChecker.Get()!.Initialize(OnVersionCheckFinished, CurrentBundleVersion.version, CurrentBundleVersion.bundleIdentifier, ParseVersionConfig);
        RemoveOldVersion();
    }

    /// <summary>Keeps the version file's dictionary for the game code.</summary>
    public void ParseVersionConfig(Dictionary<string, object?> dict) => m_CacheVersionDict = dict;

    /// <summary>Deletes the cache folders of other client versions when there are at least two.</summary>
    public void RemoveOldVersion()
    {
        var updates = UpdateManager.Get();
        if (Player.Application.IsEditor || updates is null)
        {
            return;
        }
        try
        {
            var root = Path.GetDirectoryName(updates.CachedFileFolder());
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root))
            {
                return;
            }
            var folders = Directory.GetDirectories(root);
            if (folders.Length < 2)
            {
                return;
            }
            foreach (var folder in folders)
            {
                if (Path.GetFileName(folder) != CurrentBundleVersion.version)
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
        catch (Exception error)
        {
            Player.Log.Exception(error);
        }
    }

    // The decrypted list of the variable split at every ';'; null when the variable is absent, "NULL" or does not decode.
    private static string[]? DecryptList(string varName)
    {
        var value = Vars.Key(varName).GetStr(NULL);
        if (value == NULL)
        {
            return null;
        }
        if (!CryptoUtils.TryRC4Decrypt(ClientConst.CRYPTO, value, out var text, out var error))
        {
            Log.HotloadSplash.Error("ResetServerUrl. {0} does not decode, the list stays as it was: ({1})", varName, error);
            return null;
        }
        return text.Split(';');
    }
}
