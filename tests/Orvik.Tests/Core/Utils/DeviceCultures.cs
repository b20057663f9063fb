namespace Tidepool.Orvik.Tests.Core.Utils;

/// <summary>Device languages for round trips: the invariant culture, decimal commas (with a dot or a narrow
/// blank for thousands), the Buddhist calendar and the dotless i.</summary>
public static class DeviceCultures
{
    public static TheoryData<string> All => ["", "de-DE", "fr-FR", "th-TH", "tr-TR"];
}
