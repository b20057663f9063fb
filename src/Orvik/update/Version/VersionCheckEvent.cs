namespace Orvik;

/// <summary>The outcome of a version check, handed to the boot sequence.</summary>
public enum VersionCheckEvent
{
    NONE = 0,
    PARSE_COMPLETE = 1,

    /// <summary>Resources are current: nothing to download.</summary>
    DOWNLOAD_COMPLETE = 2,

    /// <summary>A newer application package must be downloaded.</summary>
    DOWNLOAD_APK = 3,

    /// <summary>Resources must be downloaded; ask the player first.</summary>
    DOWNLOAD_RESOURCES = 4,

    /// <summary>Resources must be downloaded; on a local network there is no need to ask.</summary>
    DOWNLOAD_RESOURCES_DIRECTLY = 5,

    /// <summary>The newer package is already fully downloaded.</summary>
    INSTALL_APK = 6,

    /// <summary>A newer application exists: send the player to the store.</summary>
    JUMP_TO_APPSTORE = 7,

    /// <summary>A newer Android application exists, to be opened in the browser or store.</summary>
    JUMP_TO_ANDROIDSTORE = 8,

    ERROR_IN_PARSE = 9,

    /// <summary>The version file or the update manifest could not be fetched, or the update manager failed.</summary>
    ERROR_IN_DOWNLOAD = 10,
}
