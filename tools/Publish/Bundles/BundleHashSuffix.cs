namespace Tidepool.Publish.Bundles;

/// <summary>Puts "_" and the 32-digit content hash into a bundle's name, before the first '.' of its file name.</summary>
public static class BundleHashSuffix
{
    public static string Apply(string name, string hash)
    {
        var start = name.LastIndexOf('/') + 1;
        var dot = name.IndexOf('.', start);
        return dot < 0 ? $"{name}_{hash}" : $"{name[..dot]}_{hash}{name[dot..]}";
    }
}
