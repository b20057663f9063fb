/*
 * Pins down which names CacheFileNames.IsSafe accepts as paths below the cache folder, with null
 * and the empty string refused.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Update.Manager;

public sealed class CacheFileNamesTests
{
    /// <summary>
    /// Backslashes count as separators just like slashes. Two dots are harmless inside a longer
    /// segment, as in a..b.txt, but a ".." segment is refused even where the path would stay
    /// inside, as in ui/../main.bundle.
    /// </summary>
    [Theory]
    [InlineData("a.txt", true)]
    [InlineData("ui/main.bundle", true)]
    [InlineData("ui\\main.bundle", true)]
    [InlineData("a..b.txt", true)]
    [InlineData("ui/./main.bundle", true)]
    [InlineData(".hidden", true)]
    [InlineData(".", false)]
    [InlineData("./.", false)]
    [InlineData("ui/...", false)]
    [InlineData("ui/../main.bundle", false)]
    [InlineData("..", false)]
    [InlineData("../a.txt", false)]
    [InlineData("ui/../../a.txt", false)]
    [InlineData("ui\\..\\..\\a.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\a.txt", false)]
    [InlineData("C:\\a.txt", false)]
    [InlineData("C:a.txt", false)]
    [InlineData("a.txt:stream", false)]
    [InlineData("a\0.txt", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_names_that_stay_inside_the_cache_folder_are_safe(string? fileName, bool safe)
    {
        Assert.Equal(safe, CacheFileNames.IsSafe(fileName));
    }
}
