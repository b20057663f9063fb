/*
 * Checks how a device's data folders are laid out on disk, identified and wiped. Most tests call
 * DataFolders.Create with a profile whose root lies inside a temporary folder, then inspect the
 * real file system. The RootFor tests look only at the returned path or the exception. xunit
 * builds a new instance of the class for each test case, so each case has its own TempFolder,
 * which Dispose releases at the end.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests;

public sealed class DataFoldersTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Built anew on each read, so two Create calls in one test share only the root path on disk,
    /// not a profile object.
    /// </summary>
    private DeviceProfile Profile => new() { DataRoot = _temp.File("device") };

    [Fact]
    public void Create_makes_the_persistent_and_cache_folders_under_the_profile_root()
    {
        var folders = DataFolders.Create(Profile);

        Assert.Equal(_temp.File("device"), folders.Root);
        Assert.Equal(Path.Combine(folders.Root, "files"), folders.PersistentData);
        Assert.Equal(Path.Combine(folders.Root, "cache"), folders.TemporaryCache);
        Assert.True(Directory.Exists(folders.PersistentData));
        Assert.True(Directory.Exists(folders.TemporaryCache));
    }

    [Fact]
    public void The_root_override_wins_over_the_profile_root()
    {
        var folders = DataFolders.Create(Profile, _temp.File("other"));

        Assert.Equal(_temp.File("other"), folders.Root);
        Assert.True(Directory.Exists(Path.Combine(_temp.File("other"), "files")));
        // The override replaces the profile root instead of adding to it, so the profile's own
        // folder must not even be created.
        Assert.False(Directory.Exists(_temp.File("device")));
    }

    [Fact]
    public void The_made_unique_id_is_stable_for_one_data_folder_and_differs_between_folders()
    {
        // The first two ids come from separate Create calls over one root, so the id has to
        // outlive the DataFolders object that first gave it.
        var first = DataFolders.Create(Profile).DeviceUniqueId;
        var again = DataFolders.Create(Profile).DeviceUniqueId;
        var elsewhere = DataFolders.Create(Profile, _temp.File("other")).DeviceUniqueId;

        Assert.False(string.IsNullOrWhiteSpace(first));
        Assert.Equal(first, again);
        Assert.NotEqual(first, elsewhere);
    }

    [Fact]
    public void The_profile_unique_id_is_used_as_given_and_nothing_is_kept()
    {
        var folders = DataFolders.Create(Profile with { DeviceUniqueId = "fixed-id" });

        Assert.Equal("fixed-id", folders.DeviceUniqueId);
        // A given id stays in the profile: no device-id file may appear that would carry it over
        // to a later Create.
        Assert.False(File.Exists(Path.Combine(folders.Root, "device-id")));
    }

    [Fact]
    public void Wipe_empties_both_folders_forgets_the_permission_answers_and_keeps_the_unique_id()
    {
        var folders = DataFolders.Create(Profile);
        File.WriteAllText(Path.Combine(folders.PersistentData, "prefs.json"), "{}");
        new PermissionState(PermissionPolicy.Grant, folders.PermissionsFile).Grant("android.permission.CAMERA");
        // The file sits one level down, so a wipe that deletes only top-level files would fail the
        // check below.
        Directory.CreateDirectory(Path.Combine(folders.TemporaryCache, "bundles"));
        File.WriteAllText(Path.Combine(folders.TemporaryCache, "bundles", "a.bundle"), "x");

        folders.Wipe();

        Assert.Empty(Directory.EnumerateFileSystemEntries(folders.PersistentData));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folders.TemporaryCache));
        // Read back under Deny by a new PermissionState, so a true result could come only from a
        // grant still in the file.
        Assert.False(new PermissionState(PermissionPolicy.Deny, folders.PermissionsFile).IsGranted("android.permission.CAMERA"));
        // A fresh Create is compared with the old object, which would catch a wipe that removes
        // the kept id from disk.
        Assert.Equal(folders.DeviceUniqueId, DataFolders.Create(Profile).DeviceUniqueId);
    }

    [Fact]
    public void The_default_root_is_per_profile_under_the_user_data_directory()
    {
        var root = DataFolders.RootFor(DeviceProfile.Named("ios"));

        Assert.True(Path.IsPathRooted(root));
        Assert.EndsWith(Path.Combine("Tidepool", "devices", "ios"), root);
    }

    /// <summary>
    /// The name becomes one folder under "devices", so ".." would climb out of it and a separator
    /// would add a level. The backslash is refused on each platform, even where file names may
    /// contain it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void A_profile_name_that_is_no_plain_folder_name_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => DataFolders.RootFor(new DeviceProfile { Name = name }));
    }
}
