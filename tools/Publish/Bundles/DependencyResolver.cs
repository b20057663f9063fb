namespace Tidepool.Publish.Bundles;

/// <summary>
/// Checks every reference against the layout and gives each bundle its direct dependencies: the other bundles
/// its documents refer to, in the order first referred to. Cycles between bundles are allowed.
/// </summary>
internal static class DependencyResolver
{
    /// <exception cref="PublishException">A reference names a bundle the layout does not build, or an asset that bundle lacks.</exception>
    public static Dictionary<string, List<string>> Resolve(IReadOnlyDictionary<string, List<SourceAsset>> bundles)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, assets) in bundles)
        {
            var dependencies = new List<string>();
            foreach (var asset in assets)
            {
                foreach (var reference in asset.References)
                {
                    var target = reference.Bundle ?? name;
                    var where = $"bundle {name}, asset {asset.Layout.Name}";
                    if (!bundles.TryGetValue(target, out var targetAssets))
                    {
                        throw new PublishException($"{where}: refers to '{reference.Asset}' in the unknown bundle {target}{Hint(target, bundles.Keys)}");
                    }
                    if (!targetAssets.Any(a => Holds(a.Layout, reference.Asset)))
                    {
                        throw new PublishException($"{where}: refers to the missing asset '{reference.Asset}' of bundle {target}");
                    }
                    if (target != name && !dependencies.Contains(target))
                    {
                        dependencies.Add(target);
                    }
                }
            }
            result[name] = dependencies;
        }
        return result;
    }

    // A name that differs only in letter case, or the base name of variants, gets a hint.
    private static string Hint(string target, IEnumerable<string> names)
    {
        var sameLetters = names.FirstOrDefault(n => string.Equals(n, target, StringComparison.OrdinalIgnoreCase));
        if (sameLetters is not null)
        {
            return $" (names compare exactly: did you mean {sameLetters}?)";
        }
        var variants = names.Where(n => n.StartsWith(target + ".", StringComparison.Ordinal)
            || (n.StartsWith(target + "_", StringComparison.Ordinal) && n.EndsWith(VariantNaming.BundleSuffix, StringComparison.Ordinal))).ToList();
        return variants.Count == 0 ? "" : $" (did you mean one of {string.Join(", ", variants)}?)";
    }

    // The player finds an asset by its full name, its file name without extension, or a sprite's name, ignoring case.
    private static bool Holds(LayoutAsset asset, string name) =>
        string.Equals(asset.Name, name, StringComparison.OrdinalIgnoreCase)
        || string.Equals(ShortName(asset.Name), name, StringComparison.OrdinalIgnoreCase)
        || asset.Sprites.Any(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    private static string ShortName(string path)
    {
        var file = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
