using System.Collections;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Routines;

namespace GameInit_AOT;

/// <summary>
/// Makes sure a list of Android permissions is settled before the start goes on: adapts the storage permissions
/// to the Android version, skips what is granted, asks for the rest in one request and calls back once every
/// asked permission is answered, granted or not. Platforms without runtime permissions have them all.
/// </summary>
public class PersissionManager : Component
{
    private const string BuildVersionClass = "android.os.Build$VERSION";
    private const string SdkIntField = "SDK_INT";

    private static PersissionManager? s_instance;

    /// <summary>Permissions still waiting for an answer.</summary>
    internal readonly List<string> m_waitCheckPermissions = [];

    private readonly List<string> ReadStotrage_Less33 = ["android.permission.READ_EXTERNAL_STORAGE"];

    private readonly List<string> ReadStotrageMedias_EqualOrBig33 =
    [
        "android.permission.READ_MEDIA_IMAGES",
        "android.permission.READ_MEDIA_AUDIO",
        "android.permission.READ_MEDIA_VIDEO",
    ];

    private Action? m_finishAction;

    public static PersissionManager? Get() => s_instance;

    /// <summary>Starts a check; <paramref name="callback"/> is called once when every permission is settled.
    /// A second check while one runs replaces the callback and the waiting list.</summary>
    public void CheckPermission(IReadOnlyList<string>? requirePermissions, Action? callback)
    {
        m_finishAction = callback;
        Log.TempDebug.Debug(
            "CheckPermission. requirePermissions:\n{0}\n\n, finishCallback:({1})",
            requirePermissions is null ? "Null" : string.Join("\n", requirePermissions),
            MethodName(callback));
        StartRoutine(StartCheckPermission(requirePermissions?.ToArray()));
    }

    /// <summary>The Android API level; -1 in the editor, on platforms other than Android, or on failure.</summary>
    public int GetAndroidSdkVersion()
    {
        var version = -1;
        if (Player.Application.Platform == DevicePlatform.Android)
        {
            try
            {
                version = Player.Java.FindClass(BuildVersionClass).GetStatic<int>(SdkIntField);
            }
            catch (Exception ex)
            {
                Log.TempDebug.Error("{0}.GetAndroidSdkVersion exception:\n{1}", nameof(PersissionManager), ex);
            }
        }
        Player.Log.Info("GetAndroidSdkVersion. Android Version: " + version);
        return version;
    }

    public void OnPermissionGranted(string permission)
    {
        Log.TempDebug.Debug("OnPermissionGranted. permission:({0})", permission);
        OnPermissionCallbacks(permission);
    }

    public void OnPermissionDenied(string permission)
    {
        Log.TempDebug.Debug("OnPermissionDenied. permission:({0})", permission);
        OnPermissionCallbacks(permission);
    }

    public void OnPermissionDeniedAndDontAskAgain(string permission)
    {
        Log.TempDebug.Debug("OnPermissionDeniedAndDontAskAgain. permission:({0})", permission);
        OnPermissionCallbacks(permission);
    }

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private IEnumerator StartCheckPermission(string[]? requirePermissions)
    {
        Log.TempDebug.Debug("StartCheckPermission. wait for first paint");
        yield return Wait.EndOfFrame;

        m_waitCheckPermissions.Clear();
        if (requirePermissions is { Length: > 0 })
        {
            m_waitCheckPermissions.AddRange(requirePermissions);
            Log.TempDebug.Debug("StartCheckPermission. before android version check m_waitCheckPermissions:\n{0}\n\n", Joined(m_waitCheckPermissions));
            CheckPermissionVerions(m_waitCheckPermissions, ReadStotrage_Less33, ReadStotrageMedias_EqualOrBig33, GetAndroidSdkVersion() <= 32);
            Log.TempDebug.Debug("StartCheckPermission. after android version check m_waitCheckPermissions:\n{0}\n\n", Joined(m_waitCheckPermissions));
            var index = 0;
            while (index < m_waitCheckPermissions.Count)
            {
                var permission = m_waitCheckPermissions[index];
                var granted = HasUserAuthorizedPermission(permission);
                Player.Log.Info(string.Format(
                    "StartCheckPermission. m_waitCheckPermissions[{0}/{1}]:({2}). curHasPermission:({3})",
                    index, m_waitCheckPermissions.Count, permission, granted));
                if (granted)
                {
                    m_waitCheckPermissions.RemoveAt(index);
                }
                else
                {
                    index++;
                }
            }
        }
        Log.TempDebug.Debug("StartCheckPermission. before requestPermission m_waitCheckPermissions:\n{0}\n\n", Joined(m_waitCheckPermissions));
        if (m_waitCheckPermissions.Count > 0)
        {
            // Answers may come during this call and change the list, so the request gets its own copy.
            Player.Permissions.Request(m_waitCheckPermissions.ToArray(), OnPermissionGranted, OnPermissionDenied, OnPermissionDeniedAndDontAskAgain);
        }
        else
        {
            FinishCheckPermission();
        }
        yield return Wait.EndOfFrame;
    }

    /// <summary>If the list names a storage permission that does not fit this Android version, both storage sets are
    /// taken out and the fitting one put in; otherwise the list stays as it is.</summary>
    private static void CheckPermissionVerions(List<string> allPerList, List<string> oldPers, List<string> newPers, bool oldFlag)
    {
        if (!CheckPerListContain(allPerList, oldFlag ? newPers : oldPers))
        {
            return;
        }
        RemovePerList(allPerList, oldPers);
        RemovePerList(allPerList, newPers);
        AddPerListByCheckContain(allPerList, oldFlag ? oldPers : newPers);
    }

    private static bool CheckPerListContain(List<string> allPerList, List<string> perList) => perList.Exists(allPerList.Contains);

    private static void AddPerListByCheckContain(List<string> allPerList, List<string> perList)
    {
        foreach (var permission in perList)
        {
            if (!allPerList.Contains(permission))
            {
                allPerList.Add(permission);
            }
        }
    }

    private static void RemovePerList(List<string> allPerList, List<string> perList) => allPerList.RemoveAll(perList.Contains);

    private void FinishCheckPermission()
    {
        var finish = m_finishAction;
        Log.TempDebug.Debug("FinishCheckPermission. finishCallback:({0})", MethodName(finish));
        m_finishAction = null;
        finish?.Invoke();
    }

    private void OnPermissionCallbacks(string permission)
    {
        // Only the answer that empties the list finishes, so a stray late answer calls nothing.
        if (m_waitCheckPermissions.Remove(permission) && m_waitCheckPermissions.Count == 0)
        {
            FinishCheckPermission();
        }
    }

    private bool HasUserAuthorizedPermission(string permission) =>
        Player.Application.Platform != DevicePlatform.Android || Player.Permissions.IsGranted(permission);

    private static string Joined(List<string> permissions) => string.Join("\n", permissions);

    private static string MethodName(Action? callback) => callback?.Method.Name ?? "Null";
}
