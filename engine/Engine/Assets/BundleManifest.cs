using System.Security.Cryptography;
using System.Text.Json;

namespace Tidepool.Engine.Assets;

/// <summary>
/// The manifest object of a platform's manifest bundle: every bundle name, the names that carry a variant,
/// each bundle's direct and full (direct and indirect) dependencies and its content hash. Names compare exactly.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>The name of the manifest asset inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, Record> _bundles = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    private BundleManifest()
    {
    }

    public IReadOnlyList<string> AllBundles => _names;

    /// <summary>The bundles that carry a variant, in manifest order.</summary>
    public IReadOnlyList<string> BundlesWithVariant { get; private set; } = [];

    public bool Contains(string bundle) => _bundles.ContainsKey(bundle);

    /// <summary>The dependencies the bundle names itself; empty for a bundle the manifest does not list.</summary>
    public IReadOnlyList<string> DirectDependencies(string bundle) => _bundles.TryGetValue(bundle, out var r) ? r.Direct : [];

    /// <summary>Direct dependencies first, then theirs, breadth first, each once and never the bundle itself.</summary>
    public IReadOnlyList<string> AllDependencies(string bundle) => _bundles.TryGetValue(bundle, out var r) ? r.All : [];

    /// <summary>The bundle's content hash as lower-case hex; null for a bundle the manifest does not list.</summary>
    public string? ContentHash(string bundle) => _bundles.TryGetValue(bundle, out var r) ? r.Hash : null;

    /// <summary>The variant of the bundle, or null.</summary>
    public string? VariantOf(string bundle) => _bundles.TryGetValue(bundle, out var r) ? r.Variant : null;

    /// <summary>The content hash of a bundle file: MD5 of its bytes as 32 lower-case hex digits.</summary>
    public static string HashOf(byte[] bundleBytes) => Convert.ToHexStringLower(MD5.HashData(bundleBytes));

    /// <summary>A manifest of these bundles; every dependency must be one of them. Cycles are allowed.</summary>
    public static BundleManifest Build(IEnumerable<ManifestBundle> bundles)
    {
        var manifest = new BundleManifest();
        var input = bundles.ToList();
        foreach (var bundle in input)
        {
            ArgumentException.ThrowIfNullOrEmpty(bundle.Name);
            if (manifest._bundles.ContainsKey(bundle.Name))
            {
                throw new ArgumentException($"The manifest lists the bundle {bundle.Name} twice.");
            }
            manifest.Add(bundle.Name, bundle.ContentHash, bundle.Variant, bundle.Dependencies.ToArray(), []);
        }
        foreach (var bundle in input)
        {
            foreach (var dependency in bundle.Dependencies)
            {
                if (!manifest._bundles.ContainsKey(dependency))
                {
                    throw new ArgumentException($"The bundle {bundle.Name} depends on {dependency}, which the manifest does not list.");
                }
            }
        }
        foreach (var name in manifest._names)
        {
            manifest._bundles[name] = manifest._bundles[name] with { All = manifest.Closure(name) };
        }
        return manifest;
    }

    internal byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("bundles");
            foreach (var name in _names)
            {
                var record = _bundles[name];
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteString("hash", record.Hash);
                if (record.Variant is not null)
                {
                    json.WriteString("variant", record.Variant);
                }
                WriteList(json, "dependencies", record.Direct);
                WriteList(json, "allDependencies", record.All);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads the manifest asset; anything malformed is a <see cref="BundleException"/>.</summary>
    internal static BundleManifest Parse(string source, byte[] json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var manifest = new BundleManifest();
            foreach (var item in document.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString() ?? throw new FormatException("a bundle name is null");
                var hash = item.GetProperty("hash").GetString() ?? throw new FormatException($"the hash of {name} is null");
                var variant = item.TryGetProperty("variant", out var v) ? v.GetString() : null;
                if (manifest._bundles.ContainsKey(name))
                {
                    throw new FormatException($"the bundle {name} is listed twice");
                }
                manifest.Add(name, hash, variant, ReadList(item, "dependencies"), ReadList(item, "allDependencies"));
            }
            return manifest;
        }
        catch (Exception error) when (error is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            throw new BundleException($"{source}: the manifest is malformed: {error.Message}", error);
        }
    }

    private void Add(string name, string hash, string? variant, string[] direct, string[] all)
    {
        _bundles.Add(name, new Record(hash, string.IsNullOrEmpty(variant) ? null : variant, direct, all));
        _names.Add(name);
        if (!string.IsNullOrEmpty(variant))
        {
            BundlesWithVariant = [.. BundlesWithVariant, name];
        }
    }

    private string[] Closure(string start)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { start };
        var result = new List<string>();
        var queue = new Queue<string>(_bundles[start].Direct);
        while (queue.TryDequeue(out var next))
        {
            if (!seen.Add(next))
            {
                continue;
            }
            result.Add(next);
            foreach (var further in _bundles[next].Direct)
            {
                queue.Enqueue(further);
            }
        }
        return [.. result];
    }

    private static void WriteList(Utf8JsonWriter json, string property, string[] names)
    {
        json.WriteStartArray(property);
        foreach (var name in names)
        {
            json.WriteStringValue(name);
        }
        json.WriteEndArray();
    }

    private static string[] ReadList(JsonElement item, string property) =>
        [.. item.GetProperty(property).EnumerateArray().Select(e => e.GetString() ?? throw new FormatException($"a name in {property} is null"))];

    private sealed record Record(string Hash, string? Variant, string[] Direct, string[] All);
}
