namespace Tidepool.Engine.Assets;

/// <summary>What an asset in a bundle holds; stored as one byte in the table of contents.</summary>
public enum AssetKind : byte
{
    /// <summary>An encoded picture (PNG and the other formats <see cref="Render.Texture.Decode"/> reads); sub-assets are its sprites.</summary>
    Texture = 1,

    /// <summary>A WAV (8- or 16-bit PCM) or Ogg Vorbis file, loaded as an <see cref="AudioClip"/>.</summary>
    Audio = 2,

    /// <summary>A TrueType or OpenType file, or a collection whose first face is taken.</summary>
    Font = 3,

    /// <summary>UTF-8 text, loaded as a <see cref="TextAsset"/>.</summary>
    Text = 4,

    /// <summary>JSON text, loaded as a <see cref="DataAsset"/>.</summary>
    Data = 5,

    /// <summary>A prefab document.</summary>
    Prefab = 6,

    /// <summary>A scene document; its name is one of the bundle's scene paths.</summary>
    Scene = 7,

    /// <summary>A material description in JSON, loaded as a <see cref="Material"/>.</summary>
    Material = 8,

    /// <summary>The bundle manifest, loaded as a <see cref="BundleManifest"/>.</summary>
    Manifest = 9,

    /// <summary>Any other bytes, loaded as a <see cref="TextAsset"/>.</summary>
    Bytes = 10,
}
