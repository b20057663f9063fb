namespace Tidepool.Engine.Assets;

/// <summary>An asset type of ours that drops its decoded data when its bundle is closed with destruction.</summary>
internal interface IReleasableAsset
{
    void Release();
}
