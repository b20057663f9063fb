using System.Text.Json;
using Orvik;

namespace Hotload_Splash_AOT;

/// <summary>
/// Reads "Hotload.config" from its JSON: an object whose two lists name the images; other keys are ignored and
/// a list given as null reads as no names. Read by hand through the document reader the scene loader has warmed,
/// since the serializer's first use costs tens of milliseconds at start-up.
/// </summary>
internal static class Hotload_ConfigReader
{
    /// <exception cref="JsonException">The text is not JSON, or not an object of string lists.</exception>
    public static Hotload_Config Read(string text)
    {
        using var document = Parse(text);
        var top = document.RootElement;
        if (top.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"{Hotload_DataLoader.Hotload_ConfigFile} holds {Describe(top.ValueKind)} instead of an object.");
        }
        var config = new Hotload_Config();
        foreach (var property in top.EnumerateObject())
        {
            switch (property.Name)
            {
                case nameof(Hotload_Config.hotUpdateAssemblies):
                    config.hotUpdateAssemblies = Names(property);
                    break;
                case nameof(Hotload_Config.AOTMetaAssemblyNames):
                    config.AOTMetaAssemblyNames = Names(property);
                    break;
            }
        }
        return config;
    }

    private static JsonDocument Parse(string text)
    {
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException error)
        {
            throw new JsonException($"{Hotload_DataLoader.Hotload_ConfigFile} is not JSON: {error.Message}", error);
        }
    }

    private static List<string> Names(JsonProperty list)
    {
        if (list.Value.ValueKind == JsonValueKind.Null)
        {
            return [];
        }
        if (list.Value.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException($"\"{list.Name}\" of {Hotload_DataLoader.Hotload_ConfigFile} is {Describe(list.Value.ValueKind)}, not a list of names.");
        }
        var names = new List<string>(list.Value.GetArrayLength());
        foreach (var item in list.Value.EnumerateArray())
        {
            var name = item.ValueKind == JsonValueKind.String
                ? item.GetString()!
                : throw new JsonException($"\"{list.Name}\" of {Hotload_DataLoader.Hotload_ConfigFile} holds {Describe(item.ValueKind)} where a name belongs.");
            // A name is read as a file of the "Hotload" folder: one that climbs out of it is refused as a manifest name would be.
            if (!CacheFileNames.IsSafe(name + Hotload_DataLoader.Hotload_DllBytesExt))
            {
                throw new JsonException($"\"{list.Name}\" of {Hotload_DataLoader.Hotload_ConfigFile} names an unsafe path: {name}");
            }
            names.Add(name);
        }
        return names;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => "a true or false",
    };
}
