/*
 * Turns the bundle name a caller asks for into the name used for loading. The name passes through
 * up to three steps: the choice of a language variant when asked for, the update manager's answer,
 * and the lookup of the hashed name. The variant step ranks the manifest's variant list against
 * the active variants and keeps its answers in a memo. Both the variant list and the hash table
 * are filled when the manifest loads; before that first load those two steps return the name as it
 * came.
 */
namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

// Bundle names: the update manager's remap, language variants and hash suffixes.
public static partial class AssetBundleManager
{
    /// <summary>
    /// One below the int.MaxValue that bestRank starts from, so a fallback candidate still beats
    /// having found nothing but loses to a match with an active variant.
    /// </summary>
    private const int FallbackRank = int.MaxValue - 1;

    public static string CheckRemapOrCheckFile(string assetBundleName, string assetName)
    {
        // Needed only for the ref parameter: with checkVariant false it is not written.
        var hasVariant = false;
        return CheckRemapOrCheckFile(assetBundleName, assetName, false, ref hasVariant);
    }

    /// <summary>The name under which the bundle holding the asset is loaded.</summary>
    public static string CheckRemapOrCheckFile(string assetBundleName, string assetName, bool checkVariant, ref bool hasVariant)
    {
        if (checkVariant)
        {
            var remapped = RemapVariantName(assetBundleName);
            if (remapped != assetBundleName)
            {
                // Only ever set to true; when the name stays the same the caller's earlier value
                // is left, so the caller must initialise it.
                hasVariant = true;
                assetBundleName = remapped;
            }
        }
        if (UpdateManager.Get() is { } updates)
        {
            var answer = updates.RemapBundleName(assetBundleName, assetName);
            // A name changed by the update manager is final and skips the hash lookup; an
            // unchanged one falls through to it.
            if (!string.Equals(answer, assetBundleName, StringComparison.Ordinal))
            {
                return answer;
            }
        }
        return GetBundleName_WithHash(assetBundleName);
    }

    /// <summary>The variant of the bundle that suits the active variants, memoised per set of active variants.</summary>
    internal static string RemapVariantName(string assetBundleName)
    {
        // The key is the active variants joined with commas, so changing them selects another memo
        // instead of clearing this one.
        if (!remapVariantDic.TryGetValue(variantKey, out var memo))
        {
            memo = [];
            remapVariantDic[variantKey] = memo;
        }
        if (!memo.TryGetValue(assetBundleName, out var chosen))
        {
            chosen = ForceRemapVariantName(assetBundleName);
            memo[assetBundleName] = chosen;
        }
        return chosen;
    }

    /// <summary>
    /// Picks the listed bundle with the same base name whose variant stands earliest in the active
    /// variants. With active variants "hd", "en" and the candidates "ui.en" and "ui.hd", the ranks
    /// are 1 and 0, so "ui.bundle" becomes "ui.hd".
    /// </summary>
    private static string ForceRemapVariantName(string assetBundleName)
    {
        var variants = m_activeVariants;
        if (variants == null || variants.Length == 0 || m_assetBundleManifest == null || m_assetBundleVariants.Length == 0)
        {
            return assetBundleName;
        }
        var baseName = BaseOf(assetBundleName);
        var bestIndex = -1;
        var bestRank = int.MaxValue;
        for (var i = 0; i < m_assetBundleVariants.Length; i++)
        {
            var candidate = m_assetBundleVariants[i];
            var cbase = BaseOf(candidate);
            var cvar = VariantOf(candidate);
            if (cbase.Length > baseName.Length)
            {
                // The variant may also stand before the dot: for base "ui", "ui_en.bundle" splits
                // at index 2 into "ui" and "en". The check on k keeps underscores inside the base
                // name from being cut, so "ui_ab" does not match base "ui_a".
                var k = cbase.LastIndexOf('_');
                if (k >= baseName.Length && cbase.StartsWith(baseName, StringComparison.Ordinal))
                {
                    cvar = cbase[(k + 1)..];
                    cbase = cbase[..k];
                }
            }
            if (cbase != baseName)
            {
                continue;
            }
            var rank = Array.IndexOf(variants, cvar);
            if (rank < 0)
            {
                // A candidate with an inactive variant is skipped, unless its variant is the plain
                // "bundle", which serves as the last resort.
                if (cvar != BundleVariant)
                {
                    continue;
                }
                rank = FallbackRank;
            }
            // Strictly less, so among equal ranks the one listed first wins.
            if (rank < bestRank)
            {
                bestRank = rank;
                bestIndex = i;
            }
        }
        if (bestIndex < 0)
        {
            return assetBundleName;
        }
        var chosen = m_assetBundleVariants[bestIndex];
        if (bestRank == FallbackRank)
        {
            Log.Asset.Warning("Ambigious asset bundle variant chosen because there was no matching active variant: " + chosen);
        }
        return chosen;
    }

    /// <summary>Whether the name ends with one of the active variants.</summary>
    public static bool CheckIfVariantBundle(string assetBundleName)
    {
        var variants = m_activeVariants;
        if (variants == null || variants.Length == 0)
        {
            return false;
        }
        var name = assetBundleName;
        if (name.EndsWith(BundleVariant, StringComparison.Ordinal))
        {
            // Cuts the suffix and the one character before it: "ui_en.bundle" becomes "ui_en",
            // which ends with "en". A bare "bundle" is too short for that and becomes empty.
            name = name.Length >= BundleVariant.Length + 1 ? name[..^(BundleVariant.Length + 1)] : "";
        }
        foreach (var variant in variants)
        {
            if (name.EndsWith(variant, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The name without its hash suffix.</summary>
    public static string GetBundleName_RemoveHash(string name)
    {
        try
        {
            return BundleNameHash.Remove(name);
        }
        catch (Exception e)
        {
            // A name that cannot be parsed is logged and kept whole, so one bad entry does not
            // stop the manifest from loading.
            Log.Asset.Error("GetBundleName_RemoveHash:({0}) exception:({1})", name, e.Message);
            return name;
        }
    }

    /// <summary>The name with its hash suffix, as the manifest lists it on the web platform.</summary>
    public static string GetBundleName_WithHash(string name) => m_assetBundleHashDic.GetValueOrDefault(name, name);

    // Text before the first ".".
    private static string BaseOf(string name)
    {
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? name : name[..dot];
    }

    // Text between the first and second ".".
    private static string VariantOf(string name)
    {
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0)
        {
            return "";
        }
        // Text after a second dot is ignored: "ui.hd" and "ui.hd.x" both give "hd".
        var next = name.IndexOf('.', dot + 1);
        return next < 0 ? name[(dot + 1)..] : name[(dot + 1)..next];
    }
}
