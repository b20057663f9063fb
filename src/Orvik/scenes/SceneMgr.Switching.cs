using System.Collections;
using Tidepool.Engine.Routines;

namespace Orvik;

public partial class SceneMgr
{
    /// <summary>
    /// The game reports that the current scene finished loading. What the load left behind is collected, unless the
    /// scene reports during its own start: it loaded nothing then, and the clean-up just before its start collects.
    /// </summary>
    public static void NotifySceneLoaded()
    {
        Log.Scene.Info("Profile Scene Load {0}: {1}", m_mode, RealTime - m_sceneLoadStart);
        m_sceneLoaded = true;
        if (!m_startingMode)
        {
            GC.Collect();
        }
        m_transitioning = false;
        FireSceneLoaded();
    }

    private void CheckSwitchMode()
    {
        if (!m_reloadMode)
        {
            if (m_nextMode < 0)
            {
                return;
            }
            if (m_nextMode == m_mode)
            {
                m_nextMode = -1;
                return;
            }
        }
        m_transitioning = true;
        m_prevMode = m_mode;
        m_mode = m_nextMode;
        m_reloadMode = false;
        m_nextMode = -1;
        if (m_scene is not null)
        {
            StopAllRoutines();
            StartRoutine(SwitchMode());
            return;
        }
        // No mode to leave (the first one, which takes over what the boot put on screen, or the first after a reset):
        // what is no longer used is unloaded at the start of the next frame's update, after this mode's first frame.
        CleanUpAfterUnload(unloadAssets: false);
        m_unloadPending = true;
        StartMode();
    }

    private static IEnumerator SwitchMode()
    {
        Log.Scene.Debug("Scene start switch mode {0}", m_mode);
        var prevScene = m_scene!;
        if (prevScene.IsUnloading())
        {
            Log.Scene.Debug("Scene finish switch mode {0}", m_mode);
            yield break;
        }
        prevScene.PreUnload();
        FireScenePreUnload(prevScene);
        if (m_prevMode != m_mode)
        {
            yield return new WaitSeconds(SCENE_UNLOAD_DELAY);
        }
        m_scene?.OnDestroy();
        m_scene = null;
        m_sceneLoaded = false;
        FireSceneUnloaded(prevScene);
        CleanUpAfterUnload();
        StartMode();
        Log.Scene.Debug("Scene finish switch mode {0}", m_mode);
    }

    private static void CleanUpAfterUnload(bool unloadAssets = true)
    {
        var player = EnginePlayer.Current;
        player.Time.CaptureFrameRate = 0;
        AssetCache.ClearAllCaches(false);
        if (ShouldDestroyOnModeSwitch is { } shouldDestroy)
        {
            foreach (var sceneObject in player.AllObjects())
            {
                // A child goes with its destroyed parent.
                if (!sceneObject.IsDestroyed && shouldDestroy(sceneObject))
                {
                    player.DestroyImmediate(sceneObject);
                }
            }
        }
        if (unloadAssets)
        {
            UnloadUnusedAssets();
        }
    }

    private static void UnloadUnusedAssets()
    {
        m_unloadPending = false;
        EnginePlayer.Current.Bundles.UnloadUnusedAssets();
    }

    private static void StartMode()
    {
        Log.Scene.Debug("Scene load start.");
        m_sceneLoadStart = RealTime;
        FireScenePreLoad();
        try
        {
            m_scene = m_sceneList[m_mode];
            m_startingMode = true;
            m_scene.Start();
        }
        catch (Exception error)
        {
            Log.Scene.Exception(error);
        }
        finally
        {
            m_startingMode = false;
        }
    }
}
