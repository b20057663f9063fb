using Tidepool.Engine.Scenes;

namespace Orvik;

/// <summary>
/// Loads a scene from its bundle once the bundle and its dependencies are open; <c>finished</c>, when given, is told
/// the outcome: null once the scene is in, else the error.
/// </summary>
public class LevelLoadOperation : LoadOperation
{
    protected readonly string m_assetBundleName;
    protected readonly string m_levelName;
    protected readonly bool m_isAdditive;
    private readonly Action<string?>? m_finished;
    private SceneLoadOperation? m_operation;

    public LevelLoadOperation(string assetBundleName, string levelName, bool isAdditive, Action<string?>? finished = null)
    {
        m_assetBundleName = assetBundleName;
        m_levelName = levelName;
        m_isAdditive = isAdditive;
        m_finished = finished;
    }

    public override bool isDone => HasError || (m_operation?.IsDone ?? false);

    public override float progress => HasError ? 1f : m_operation?.Progress ?? 0f;

    public override void Update()
    {
        if (m_operation != null)
        {
            return;
        }
        var record = AssetBundleManager.GetLoadedAssetBundle(m_assetBundleName, out var error);
        m_error = error;
        if (record?.assetBundle is not { } bundle)
        {
            return;
        }
        var path = bundle.ScenePaths.FirstOrDefault(p => string.Equals(Path.GetFileNameWithoutExtension(p), m_levelName, StringComparison.OrdinalIgnoreCase));
        if (path == null)
        {
            m_error = $"{m_levelName} is not a valid sence path";
            Log.Asset.Error(m_error);
            return;
        }
        try
        {
            var mode = m_isAdditive ? SceneLoadMode.Additive : SceneLoadMode.Single;
            m_operation = EnginePlayer.Current.Scenes.LoadAsync(bundle.GetSceneSource(path), mode);
        }
        catch (Exception e)
        {
            m_error = e.Message;
            Log.Asset.Error(m_error);
        }
    }

    /// <summary>Keeps the bundle retained through a cache entry for the loaded scene, or releases it after a failure.</summary>
    public override void OnFinished()
    {
        if (!HasError && !string.IsNullOrEmpty(m_operation?.Error))
        {
            // A scene that failed to load is not filed as loaded.
            m_error = m_operation.Error;
            Log.Asset.Error(m_error);
        }
        if (HasError)
        {
            AssetBundleManager.UnloadAssetBundle(m_assetBundleName);
            m_finished?.Invoke(m_error);
            return;
        }
        AssetCache.Add(m_assetBundleName, m_levelName, true, null);
        m_finished?.Invoke(null);
    }

    public override string GetDebugInfo() => $"[{GetType().Name}:({m_levelName},{m_isAdditive})]";
}
