/*
 * Turns a permission identifier into the wording shown to the user: an exact lookup in a fixed
 * table comes first, and a name missing from the table is cut down to its last part and spelled
 * out in lower-case words.
 */
namespace Tidepool.Engine.Permissions;

/// <summary>What the permission dialog calls a permission, in words a user knows.</summary>
public static class PermissionNames
{
    private const string AndroidPrefix = "android.permission.";

    /// <summary>
    /// Keys match case-sensitively, so "android.permission.camera" misses the table and comes out
    /// as "camera" instead of "the camera".
    /// </summary>
    private static readonly Dictionary<string, string> s_plain = new(StringComparer.Ordinal)
    {
        ["android.permission.INTERNET"] = "the internet",
        ["android.permission.READ_EXTERNAL_STORAGE"] = "photos, media and files on this device",
        ["android.permission.WRITE_EXTERNAL_STORAGE"] = "files on this device's storage",
        ["android.permission.READ_MEDIA_IMAGES"] = "photos on this device",
        ["android.permission.READ_MEDIA_AUDIO"] = "music and audio on this device",
        ["android.permission.READ_MEDIA_VIDEO"] = "videos on this device",
        ["android.permission.CAMERA"] = "the camera",
        ["android.permission.RECORD_AUDIO"] = "the microphone",
        ["android.permission.READ_PHONE_STATE"] = "phone calls and the phone's state",
        ["android.permission.ACCESS_FINE_LOCATION"] = "this device's precise location",
        ["android.permission.ACCESS_COARSE_LOCATION"] = "this device's approximate location",
        ["android.permission.POST_NOTIFICATIONS"] = "notifications",
    };

    /// <summary>The plain name of a permission; for one it does not know, its last name part in lower-case words.</summary>
    public static string PlainName(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        if (s_plain.TryGetValue(permission, out var plain))
        {
            return plain;
        }
        // After the Android prefix everything is kept, later dots included. Without a dot
        // LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name.
        var lastPart = permission.StartsWith(AndroidPrefix, StringComparison.Ordinal)
            ? permission[AndroidPrefix.Length..]
            : permission[(permission.LastIndexOf('.') + 1)..];
        // "com.example.READ_DATA" ends up as "read data"; invariant casing gives the same text
        // under every culture.
        return lastPart.Replace('_', ' ').ToLowerInvariant();
    }
}
