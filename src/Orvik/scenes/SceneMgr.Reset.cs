namespace Orvik;

public partial class SceneMgr
{
    // Abandons an unfinished switch and unloads the current scene; the transitioning flag stays as it is.
    private void OnReset()
    {
        if (ApplicationMgr.IsPublic())
        {
            Player.Time.TimeScale = 1;
        }
        StopAllRoutines();
        var scene = m_scene;
        m_mode = m_nextMode = m_prevMode = -1;
        m_reloadMode = false;
        scene?.PreUnload();
        FireScenePreUnload(scene);
        if (m_scene is not null)
        {
            m_scene.OnDestroy();
            m_scene = null;
            m_sceneLoaded = false;
        }
        FireSceneUnloaded(scene);
        CleanUpAfterUnload();
        Log.Reset.Info("\tSceneMgr.OnReset() completed");
    }
}
