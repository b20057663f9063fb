namespace Orvik_BundleAdapter;

/// <summary>Fetches a movie file from its asset pack into the movie cache folder.</summary>
public class VideoDeliveryLoadOperation : AssetDeliveryLoadOperation
{
    public VideoDeliveryLoadOperation(string fileFullName, Action<string>? urlCallback)
        : base(fileFullName, BundleAdapter_AssetDelivery.GetMovieCacheFolder() + fileFullName, urlCallback)
    {
    }
}
