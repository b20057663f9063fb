namespace Tidepool.Publish.Bundles;

/// <summary>How a variant joins its base name: "ui.enUS" (dotted) or "ui_enUS.bundle" (appended; the fallback is "ui.bundle").</summary>
public enum VariantForm
{
    Dotted,
    Appended,
}
