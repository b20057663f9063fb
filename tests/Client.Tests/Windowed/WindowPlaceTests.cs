/*
 * Checks how a window's place is stored as text and when it still counts as visible. Save and Load
 * of WindowPlaceFile work below a temp folder of the test's own, which Dispose deletes; they
 * report trouble as a problem text, where null means none. The last theory needs no file and asks
 * WindowPlace.IsOnAnyMonitor about a fixed pair of monitors.
 */
using System.Drawing;
using System.Globalization;
using Tidepool.Engine.Raylib;

namespace Tidepool.Client.Tests.Windowed;

public sealed class WindowPlaceTests : IDisposable
{
    /// <summary>
    /// The second monitor stands to the right, covering x 1920 to 3200, and is 56 pixels shorter
    /// than the first.
    /// </summary>
    private static readonly Rectangle[] s_twoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidepool-window-place-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    // A minus sign of its own (U+2212), decimal commas, a different digit shape: the file stays plain ASCII.
    [InlineData("sv-SE")]
    [InlineData("ar-SA")]
    [InlineData("de-DE")]
    public void A_stored_place_reads_back_the_same_under_any_device_language(string culture)
    {
        // The folder "new" does not exist yet, so Save has to create it.
        var file = new WindowPlaceFile(Path.Combine(_folder, "new", WindowPlaceFile.DefaultFileName));
        var place = new WindowPlace(-1200, 35, 1152, 532);

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Null(file.Save(place));
        // Loading runs under another culture than saving, so text written in the device's own
        // style would not read back.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        Assert.Equal(place, file.Load(out var problem));
        Assert.Null(problem);
        Assert.Equal("x=-1200\ny=35\nwidth=1152\nheight=532\n", File.ReadAllText(file.Path));
        Assert.Equal([WindowPlaceFile.DefaultFileName], Directory.GetFiles(Path.GetDirectoryName(file.Path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void No_file_yet_is_no_place_and_no_problem()
    {
        var file = new WindowPlaceFile(Path.Combine(_folder, WindowPlaceFile.DefaultFileName));

        Assert.Null(file.Load(out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// From the third row on there is one fault each: a missing key, a repeated key, a size of
    /// zero, below zero and too large, a decimal comma, a number past the 32-bit range, and an
    /// unknown key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\0\0\u00ff garbage")]
    [InlineData("x=10\ny=10\nwidth=800\n")]
    [InlineData("x=10\ny=10\nwidth=800\nheight=600\nx=20\n")]
    [InlineData("x=10\ny=10\nwidth=0\nheight=600\n")]
    [InlineData("x=10\ny=10\nwidth=-800\nheight=600\n")]
    [InlineData("x=10\ny=10\nwidth=99999\nheight=600\n")]
    [InlineData("x=10\ny=10\nwidth=800,5\nheight=600\n")]
    [InlineData("x=99999999999\ny=10\nwidth=800\nheight=600\n")]
    [InlineData("x=10\ny=10\nwidth=800\nheight=600\ncolour=blue\n")]
    public void A_damaged_file_is_no_place_and_says_so(string text)
    {
        Directory.CreateDirectory(_folder);
        var file = new WindowPlaceFile(Path.Combine(_folder, WindowPlaceFile.DefaultFileName));
        File.WriteAllText(file.Path, text);

        Assert.Null(file.Load(out var problem));
        Assert.Contains(file.Path, problem);
    }

    [Fact]
    public void A_place_that_cannot_be_stored_says_why_and_leaves_no_file()
    {
        Directory.CreateDirectory(_folder);
        // A file where the folder should be.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        var file = new WindowPlaceFile(Path.Combine(blocker, WindowPlaceFile.DefaultFileName));

        Assert.NotNull(file.Save(new WindowPlace(0, 0, 800, 600)));
        Assert.Equal([blocker], Directory.GetFileSystemEntries(_folder));
    }

    /// <summary>
    /// With a window 800 wide, x -752 leaves 48 pixels visible and passes, while -790 leaves 10 and
    /// fails. At 1700 it shows 220 pixels of its width on the first monitor and 580 on the second.
    /// y 1030 starts 6 pixels below the second monitor, and x 2000 is already right of the first.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 800, 600, true)]
    // On the second monitor, and straddling the two.
    [InlineData(2200, 300, 800, 600, true)]
    [InlineData(1700, 300, 800, 600, true)]
    // Mostly off the left edge, but a corner big enough to grab is left.
    [InlineData(-752, 100, 800, 600, true)]
    // Only a sliver left on screen, or wholly off: beyond the right, below the shorter monitor, far away.
    [InlineData(-790, 100, 800, 600, false)]
    [InlineData(3200, 100, 800, 600, false)]
    [InlineData(2000, 1030, 800, 600, false)]
    [InlineData(-5000, -5000, 800, 600, false)]
    public void A_place_counts_as_on_screen_when_enough_of_it_lies_on_one_monitor(int x, int y, int width, int height, bool onScreen)
    {
        Assert.Equal(onScreen, new WindowPlace(x, y, width, height).IsOnAnyMonitor(s_twoMonitors));
    }
}
