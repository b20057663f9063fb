using Tidepool.Engine.UI;

namespace LoaderEx_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>A cached texture and the image elements that show it.</summary>
public sealed class UITextureAsset(string assetBundle, string assetName)
{
    public string assetBundle { get; } = assetBundle;

    public string assetName { get; } = assetName;

    public List<RawImage> imgs { get; } = [];
}
