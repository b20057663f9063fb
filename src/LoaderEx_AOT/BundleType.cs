namespace LoaderEx_AOT;

/// <summary>Kinds of bundles; each kind gives a bundle file name its prefix and suffix.</summary>
public enum BundleType
{
    Default = 0,
    Scene = 1,
    Character = 2,
    UIPanel = 3,
    AtlasDynamic = 4,
    Sound = 5,
    TextureDynamic = 6,
    Material = 7,
    AdventureBg = 8,
    Font = 9,
}
