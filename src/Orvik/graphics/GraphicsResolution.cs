#pragma warning disable IDE1006 // names follow the framework's published member names

namespace Orvik;

/// <summary>A screen resolution, and the sorted list of those the device offers (made once, under a lock on the list).</summary>
public sealed class GraphicsResolution : IComparable
{
    private static readonly List<GraphicsResolution> resolutions_ = [];

    private GraphicsResolution(int width, int height)
    {
        x = width;
        y = height;
        aspectRatio = (float)width / height;
    }

    public int x { get; private set; }

    public int y { get; private set; }

    public float aspectRatio { get; private set; }

    /// <summary>The device's resolutions, sorted by width, then height, each once.</summary>
    public static IReadOnlyList<GraphicsResolution> list
    {
        get
        {
            lock (resolutions_)
            {
                if (resolutions_.Count == 0)
                {
                    foreach (var (width, height) in EnginePlayer.Current.Quality.Resolutions)
                    {
                        add(width, height);
                    }
                }
                return resolutions_.AsReadOnly();
            }
        }
    }

    public static GraphicsResolution current
    {
        get
        {
            var application = EnginePlayer.Current.Application;
            return create(application.ScreenWidth, application.ScreenHeight);
        }
    }

    public static GraphicsResolution create(GraphicsResolution resolution) => new(resolution.x, resolution.y);

    public static GraphicsResolution create(int width, int height) => new(width, height);

    /// <summary>Width first, then height; anything that is no resolution sorts before this one.</summary>
    public int CompareTo(object? obj)
    {
        if (obj is not GraphicsResolution other)
        {
            return 1;
        }
        return x != other.x ? x.CompareTo(other.x) : y.CompareTo(other.y);
    }

    public override bool Equals(object? obj) => obj is GraphicsResolution other && other.x == x && other.y == y;

    public override int GetHashCode() => 6647 + (17 * x) + y;

    public override string ToString() => $"{x}x{y}";

    /// <summary>Forgets the list, for a player with another screen; for tests.</summary>
    internal static void ResetForTests()
    {
        lock (resolutions_)
        {
            resolutions_.Clear();
        }
    }

    /// <summary>Adds a resolution unless the list has it; false when it had.</summary>
    internal static bool add(int width, int height)
    {
        var resolution = new GraphicsResolution(width, height);
        if (resolutions_.BinarySearch(resolution) >= 0)
        {
            return false;
        }
        resolutions_.Add(resolution);
        resolutions_.Sort();
        return true;
    }
}
