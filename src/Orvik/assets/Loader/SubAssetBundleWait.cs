namespace Orvik;

/// <summary>Waits for the bundle of a sub-asset request; when the bundle fails to open it answers once with nothing.</summary>
internal sealed class SubAssetBundleWait(string assetBundleName, Action onFailed) : LoadOperation
{
    private bool m_answered;

    public override bool isDone => m_answered || Failed;

    public override float progress => isDone ? 1f : 0f;

    // While the bundle itself is still loading no error shows, so only its own failure counts here.
    private bool Failed
    {
        get
        {
            AssetBundleManager.GetLoadedAssetBundle(assetBundleName, out var failure);
            return !string.IsNullOrEmpty(failure);
        }
    }

    /// <summary>Marks the request answered by the open bundle.</summary>
    public void Answered() => m_answered = true;

    public override void Update()
    {
    }

    public override void OnFinished()
    {
        if (m_answered)
        {
            return;
        }
        m_answered = true;
        AssetBundleManager.GetLoadedAssetBundle(assetBundleName, out var failure);
        m_error = failure;
        onFailed();
    }

    public override string GetDebugInfo() => $"[{GetType().Name}:({assetBundleName})]";
}
