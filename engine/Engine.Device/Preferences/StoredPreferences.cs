using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tidepool.Engine.Device;

/// <summary>A key-value store of int, float and string values kept in one JSON file.
/// Each entry is stored as {"t": "int" | "float" | "string", "v": value}. Safe to use from several threads.</summary>
public sealed class StoredPreferences
{
    public const string DefaultFileName = "prefs.json";

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Lock _gate = new();
    private readonly Dictionary<string, object> _values;
    private bool _dirty;

    /// <summary>An empty store that saves to <paramref name="path"/>; use <see cref="Load"/> to read an existing file.</summary>
    public StoredPreferences(string path)
        : this(path, new Dictionary<string, object>(StringComparer.Ordinal), null)
    {
    }

    private StoredPreferences(string path, Dictionary<string, object> values, string? loadProblem)
    {
        ArgumentNullException.ThrowIfNull(path);
        FilePath = Path.GetFullPath(path);
        _values = values;
        LoadProblem = loadProblem;
    }

    public string FilePath { get; }

    /// <summary>Why the file could not be used when it was loaded, or null when it was fine or absent.</summary>
    public string? LoadProblem { get; }

    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    /// <summary>Reads the store from <paramref name="path"/>. A missing file gives an empty store; an unreadable one
    /// gives an empty store too, with the file moved aside to "{path}.bad" and <see cref="LoadProblem"/> set.</summary>
    public static StoredPreferences Load(string path)
    {
        var fullPath = Path.GetFullPath(path);
        if (!File.Exists(fullPath))
        {
            return new StoredPreferences(fullPath);
        }
        try
        {
            return new StoredPreferences(fullPath, Parse(File.ReadAllBytes(fullPath)), null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var reason = OneLine(e.Message);
            var badPath = fullPath + ".bad";
            string problem;
            try
            {
                File.Move(fullPath, badPath, overwrite: true);
                problem = $"Stored preferences were unreadable ({reason}) and start empty; the old file is kept as {Path.GetFileName(badPath)}";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                problem = $"Stored preferences were unreadable ({reason}) and start empty; the old file could not be kept aside: {OneLine(moveError.Message)}";
            }
            return new StoredPreferences(fullPath, new Dictionary<string, object>(StringComparer.Ordinal), problem);
        }
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _dirty |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes the store when it has changed: to a temporary file beside the target, flushed to disk,
    /// then moved over the target, so the file is always either the old or the new version.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty)
            {
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Replace(FilePath, temporary =>
            {
                using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                using (var writer = new Utf8JsonWriter(stream, s_writerOptions))
                {
                    Write(writer);
                }
                stream.Flush(flushToDisk: true);
            });
            _dirty = false;
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            writer.WriteStartObject(key);
            switch (value)
            {
                case int number:
                    writer.WriteString("t", IntTag);
                    writer.WriteNumber("v", number);
                    break;
                case float number when float.IsFinite(number):
                    writer.WriteString("t", FloatTag);
                    writer.WriteNumber("v", number);
                    break;
                case float number:
                    // JSON has no NaN or infinity, so those are written as text.
                    writer.WriteString("t", FloatTag);
                    writer.WriteString("v", number.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("t", StringTag);
                    writer.WriteString("v", (string)value);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var document = JsonDocument.Parse(bytes.AsMemory());
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the top level is not an object");
        }
        foreach (var entry in root.EnumerateObject())
        {
            values[entry.Name] = ParseValue(entry);
        }
        return values;
    }

    private static object ParseValue(JsonProperty entry)
    {
        var element = entry.Value;
        if (element.ValueKind == JsonValueKind.Object
            && element.TryGetProperty("t", out var tag) && tag.ValueKind == JsonValueKind.String
            && element.TryGetProperty("v", out var value))
        {
            switch (tag.GetString())
            {
                case IntTag when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number):
                    return number;
                case FloatTag when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number):
                    return number;
                case FloatTag when value.ValueKind == JsonValueKind.String
                    && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number):
                    return number;
                case StringTag when value.ValueKind == JsonValueKind.String:
                    return value.GetString()!;
            }
        }
        throw new JsonException($"the entry \"{entry.Name}\" is not a stored int, float or string");
    }

    // Used while another error is on its way out; that error is the one worth reporting.
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
