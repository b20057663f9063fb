/*
 * Parses, orders and prints three-part versions; the text ToString gives is a form TryParse reads
 * back when no part is negative.
 */
using System.Globalization;

namespace Tidepool.Publish.Tree;

/// <summary>An application version major.minor.build, as client versions are written ("1.0.0").</summary>
public readonly record struct ApplicationVersion(int Major, int Minor, int Build) : IComparable<ApplicationVersion>
{
    public static bool TryParse(string? text, out ApplicationVersion version)
    {
        version = default;
        var parts = text?.Split('.');
        if (parts is not { Length: 3 })
        {
            return false;
        }
        var numbers = new int[3];
        for (var i = 0; i < 3; i++)
        {
            // Digits only: signs, blanks, empty parts and values above int.MaxValue fail, while
            // "1.02.0" passes as 1.2.0.
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return false;
            }
        }
        version = new ApplicationVersion(numbers[0], numbers[1], numbers[2]);
        return true;
    }

    /// <summary>
    /// Numeric by part, so 1.10.0 follows 1.9.0, which comparing text would reverse.
    /// </summary>
    public int CompareTo(ApplicationVersion other) =>
        Major != other.Major ? Major.CompareTo(other.Major)
        : Minor != other.Minor ? Minor.CompareTo(other.Minor)
        : Build.CompareTo(other.Build);

    /// <summary>The full version with a resource revision: "1.0.0.7".</summary>
    public string WithRevision(int revision) => string.Create(CultureInfo.InvariantCulture, $"{this}.{revision}");

    /// <summary>
    /// Replaces the record's generated member listing; WithRevision builds on this text.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Build}");
}
