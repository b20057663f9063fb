namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Mute, volume and the pitch new sources get, for the music or for everything else.</summary>
public sealed class AudioSetting
{
    public bool mute;
    public float volume = 1;
    public float patch = 1;
}
