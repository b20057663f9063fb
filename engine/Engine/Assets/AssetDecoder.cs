/*
 * Decodes a bundle entry by its kind. Decode is the way in: it guards against assets that lead
 * back to themselves, passes the work to DecodeKind, and wraps failures in a BundleException that
 * names the bundle and the asset. Prefabs and materials are given the bundle's asset source to
 * load what they refer to, and such a load can come back into Decode on the same thread, which is
 * why the guard is kept per thread. NaturalType has to name the types that DecodeKind returns.
 */
using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Assets;

/// <summary>Turns an asset's bytes into the object its kind stands for.</summary>
internal static class AssetDecoder
{
    /// <summary>
    /// One set per thread, made on first use, so two threads decoding the same entry do not look
    /// like a cycle. Entries are compared by reference.
    /// </summary>
    [ThreadStatic]
    private static HashSet<object>? t_decoding;

    /// <summary>The type an asset of this kind loads as.</summary>
    public static Type NaturalType(AssetKind kind) => kind switch
    {
        AssetKind.Texture => typeof(Texture),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Font => typeof(FontFace),
        AssetKind.Data => typeof(DataAsset),
        AssetKind.Prefab => typeof(PrefabDocument),
        AssetKind.Scene => typeof(SceneSource),
        AssetKind.Material => typeof(Material),
        AssetKind.Manifest => typeof(BundleManifest),
        _ => typeof(TextAsset),
    };

    /// <summary>Kinds whose bytes are text, so they can also be loaded as a string.</summary>
    public static bool IsText(AssetKind kind) => kind is not (AssetKind.Texture or AssetKind.Audio or AssetKind.Font);

    public static object Decode(Bundle bundle, BundleEntry entry)
    {
        // Only documents that refer to other assets can lead back to themselves; the rest skip the bookkeeping.
        var refers = entry.Kind is AssetKind.Prefab or AssetKind.Material or AssetKind.Scene;
        // Throws before the try is entered, so the finally below cannot remove the entry that the
        // outer, still running call added.
        if (refers && !(t_decoding ??= new HashSet<object>(ReferenceEqualityComparer.Instance)).Add(entry))
        {
            throw new BundleException($"Bundle '{bundle.Name}': asset '{entry.Name}' refers to itself while loading");
        }
        try
        {
            return DecodeKind(bundle, entry);
        }
        catch (Exception error) when (error is not BundleException)
        {
            // A BundleException from a nested asset passes through unwrapped, so the message names
            // the asset that failed and not the ones that led to it. Line breaks become spaces to
            // keep the message on one line.
            throw new BundleException($"Bundle '{bundle.Name}': asset '{entry.Name}' could not be decoded: {error.Message}".ReplaceLineEndings(" "), error);
        }
        finally
        {
            if (refers)
            {
                // Runs on failure too; an entry left in the set would make its next load on this
                // thread report a cycle.
                t_decoding!.Remove(entry);
            }
        }
    }

    private static object DecodeKind(Bundle bundle, BundleEntry entry)
    {
        var name = entry.Name;
        if (entry.Kind == AssetKind.Scene)
        {
            // A scene is handed a way to read its bytes instead of the bytes, so an error in a
            // read made after Decode has returned is not wrapped above.
            return new SceneSource(name, name, () => bundle.ReadBytes(entry), bundle.AssetSource);
        }
        if (entry.Kind == AssetKind.Font)
        {
            return DecodeFont(bundle, entry);
        }
        var bytes = bundle.ReadBytes(entry);
        switch (entry.Kind)
        {
            case AssetKind.Texture:
                return Texture.Decode(name, bytes);
            case AssetKind.Audio:
                // The bytes decide the format, not the name; WAV is tried first.
                if (WavDecoder.Matches(bytes))
                {
                    return WavDecoder.Decode(name, bytes);
                }
                if (OggDecoder.Matches(bytes))
                {
                    return OggDecoder.Decode(name, bytes);
                }
                // Decode catches this and rethrows it as a BundleException with the asset's name.
                throw new InvalidDataException("the sound is neither WAV nor Ogg Vorbis");
            case AssetKind.Data:
                return DataAsset.Parse(name, TextAsset.DecodeUtf8(bytes));
            case AssetKind.Prefab:
                return PrefabDocument.Parse(name, bytes, bundle.AssetSource, bundle.Store.Log);
            case AssetKind.Material:
                // The cast gives null when the loaded asset is not a Texture.
                return MaterialReader.Read(name, bytes, (asset, inBundle) => bundle.AssetSource.LoadAsset(typeof(Texture), inBundle, asset) as Texture);
            case AssetKind.Manifest:
                return BundleManifest.Parse($"Bundle '{bundle.Name}'", bytes);
            // Kinds without a case load as TextAsset, as in NaturalType; a new kind with a type of
            // its own needs a case in both.
            default:
                return new TextAsset(name, bytes);
        }
    }

    // A font file that the package or another bundle already gave is shared, not read and parsed again.
    private static FontFace DecodeFont(Bundle bundle, BundleEntry entry)
    {
        // A font collection is cut down to its first face before parsing; a single font is parsed
        // as it is.
        FontFace Parse()
        {
            var bytes = bundle.ReadBytes(entry);
            return FontFace.Load(entry.Name, FontCollection.Matches(bytes) ? FontCollection.FirstFace(bytes) : bytes);
        }
        // FontFiles gets the length and ways to read a range, parse, or read the whole file, so it
        // can recognize a font without this method reading it first.
        return FontFiles.Load(entry.Name, entry.Length, (offset, count) => bundle.ReadBytes(entry, offset, count), Parse, () => bundle.ReadBytes(entry));
    }
}
