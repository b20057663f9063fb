using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace Tidepool.Tests.Shared;

/// <summary>
/// Runs each test under one device language of <see cref="Rotation"/>, picked by the test's name, so that the
/// suite as a whole runs under all of them without running longer; a test that sets its own culture still
/// does. The variable TIDEPOOL_TEST_CULTURE (a culture name, "" for the invariant culture) runs every test
/// under that one instead, to repeat a failure under the culture it met.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class DeviceLanguageAttribute : BeforeAfterTestAttribute
{
    public const string OverrideVariable = "TIDEPOOL_TEST_CULTURE";

    /// <summary>The invariant culture; decimal commas and a dot for thousands; the Buddhist calendar; the dotless i.</summary>
    public static readonly string[] Rotation = ["", "de-DE", "th-TH", "tr-TR"];

    // One attribute serves every test, some of them in parallel: each test's flow keeps its own.
    private static readonly AsyncLocal<CultureInfo?> s_previous = new();

    public override void Before(MethodInfo methodUnderTest)
    {
        s_previous.Value = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(CultureFor(methodUnderTest));
    }

    public override void After(MethodInfo methodUnderTest) => CultureInfo.CurrentCulture = s_previous.Value ?? CultureInfo.InvariantCulture;

    /// <summary>The culture name a test runs under.</summary>
    public static string CultureFor(MethodInfo test)
    {
        if (Environment.GetEnvironmentVariable(OverrideVariable) is { } chosen)
        {
            return chosen;
        }
        // FNV-1a: the same pick in every run, unlike the runtime's string hash.
        var hash = 2166136261u;
        foreach (var c in $"{test.DeclaringType?.FullName}.{test.Name}")
        {
            hash = (hash ^ c) * 16777619u;
        }
        return Rotation[hash % (uint)Rotation.Length];
    }
}
