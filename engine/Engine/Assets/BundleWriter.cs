using System.Security.Cryptography;
using System.Text;
using Tidepool.Engine.Device;

namespace Tidepool.Engine.Assets;

/// <summary>
/// Writes one bundle file from named assets (bytes, kind and sprite rectangles). Assets keep the order they
/// were added in; the same assets in the same order give the same bytes, so the same content hash.
/// Scene assets become the bundle's scene paths.
/// </summary>
public sealed class BundleWriter
{
    private readonly List<(BundleEntry Entry, byte[] Bytes)> _assets = [];
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public BundleWriter(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        CheckLength(bundleName);
        BundleName = bundleName;
    }

    public string BundleName { get; }

    /// <summary>Adds an asset; names are unique ignoring case, and only textures have sub-assets (their sprites).</summary>
    public BundleWriter Add(string name, AssetKind kind, byte[] bytes, IEnumerable<SubAssetEntry>? subAssets = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bytes);
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentException($"{name}: {(int)kind} is not an asset kind", nameof(kind));
        }
        var subs = subAssets?.ToArray() ?? [];
        if (subs.Length > 0 && kind != AssetKind.Texture)
        {
            throw new ArgumentException($"{name}: only textures have sub-assets", nameof(subAssets));
        }
        foreach (var sub in subs)
        {
            if (string.IsNullOrEmpty(sub.Name) || sub.X < 0 || sub.Y < 0 || sub.Width <= 0 || sub.Height <= 0)
            {
                throw new ArgumentException($"{name}: the sprite '{sub.Name}' needs a name and a rectangle of positive size at non-negative x and y", nameof(subAssets));
            }
            CheckLength(sub.Name);
        }
        CheckLength(name);
        if (!_names.Add(name))
        {
            throw new ArgumentException($"The bundle {BundleName} already has an asset named '{name}'.", nameof(name));
        }
        _assets.Add((new BundleEntry(name, kind, 0, bytes.Length, subs), bytes));
        return this;
    }

    /// <summary>Adds UTF-8 text (no byte-order mark) as an asset of the given kind.</summary>
    public BundleWriter AddText(string name, AssetKind kind, string text) => Add(name, kind, Encoding.UTF8.GetBytes(text));

    /// <summary>The manifest bundle: one asset named <see cref="BundleManifest.AssetName"/> holding the manifest.</summary>
    public static BundleWriter ForManifest(string manifestBundleName, BundleManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        return new BundleWriter(manifestBundleName).Add(BundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson());
    }

    public byte[] ToBytes()
    {
        var (offsets, payloads) = LayOutData();
        using var toc = new MemoryStream();
        using (var writer = new BinaryWriter(toc, Encoding.UTF8, leaveOpen: true))
        {
            BundleFormat.WriteString(writer, BundleName);
            writer.Write((uint)_assets.Count);
            foreach (var ((entry, bytes), offset) in _assets.Zip(offsets))
            {
                BundleFormat.WriteString(writer, entry.Name);
                writer.Write((byte)entry.Kind);
                writer.Write((ulong)offset);
                writer.Write((ulong)bytes.Length);
                writer.Write((uint)entry.SubAssets.Count);
                foreach (var sub in entry.SubAssets)
                {
                    BundleFormat.WriteString(writer, sub.Name);
                    writer.Write(sub.X);
                    writer.Write(sub.Y);
                    writer.Write(sub.Width);
                    writer.Write(sub.Height);
                }
            }
            var scenes = _assets.Where(a => a.Entry.Kind == AssetKind.Scene).ToList();
            writer.Write((uint)scenes.Count);
            foreach (var (entry, _) in scenes)
            {
                BundleFormat.WriteString(writer, entry.Name);
            }
        }
        using var file = new MemoryStream();
        using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(BundleFormat.Magic);
            writer.Write(BundleFormat.Version);
            writer.Write((ushort)0);
            writer.Write((uint)toc.Length);
            writer.Write(toc.GetBuffer(), 0, (int)toc.Length);
            foreach (var payload in payloads)
            {
                writer.Write(payload);
            }
        }
        return file.ToArray();
    }

    // Where each asset's bytes start in the data section; assets with equal bytes (one font under several
    // names, say) share one copy.
    private (List<long> Offsets, List<byte[]> Payloads) LayOutData()
    {
        var offsets = new List<long>(_assets.Count);
        var payloads = new List<byte[]>();
        var placed = new Dictionary<string, long>(StringComparer.Ordinal);
        long end = 0;
        foreach (var (_, bytes) in _assets)
        {
            var digest = Convert.ToHexString(SHA256.HashData(bytes));
            if (!placed.TryGetValue(digest, out var offset))
            {
                offset = end;
                placed[digest] = offset;
                payloads.Add(bytes);
                end += bytes.Length;
            }
            offsets.Add(offset);
        }
        return (offsets, payloads);
    }

    private static void CheckLength(string name)
    {
        if (Encoding.UTF8.GetByteCount(name) > BundleFormat.MaxNameBytes)
        {
            throw new ArgumentException($"The name '{name[..40]}…' is longer than {BundleFormat.MaxNameBytes} bytes in UTF-8.");
        }
    }

    /// <summary>Writes the bundle through a temporary file and a rename, creating the folder; returns the bytes written.</summary>
    public byte[] WriteTo(string path)
    {
        var bytes = ToBytes();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.WriteAllBytes(full, bytes);
        return bytes;
    }
}
