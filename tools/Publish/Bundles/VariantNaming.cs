namespace Tidepool.Publish.Bundles;

/// <summary>Bundle names of language variants.</summary>
public static class VariantNaming
{
    /// <summary>The fallback variant, taken when none of the active languages has a variant.</summary>
    public const string Fallback = "bundle";

    public const string BundleSuffix = ".bundle";

    /// <summary>"ui.enus" and "ui.bundle" in the dotted form; "ui_enus.bundle" and "ui.bundle" in the appended form.</summary>
    public static string NameOf(string baseName, string variant, VariantForm form) =>
        form == VariantForm.Dotted || variant == Fallback ? $"{baseName}.{variant}" : $"{baseName}_{variant}{BundleSuffix}";
}
