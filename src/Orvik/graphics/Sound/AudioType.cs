namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Which of the sound manager's sources plays a sound: the music, or one of the three pools.</summary>
public enum AudioType
{
    audio_BGM = 0,
    audio_UI = 1,
    audio_Scene = 2,
    audio_Effet = 3,
}

/// <summary>When an <see cref="AudioBase"/> plays.</summary>
public enum Trigger
{
    OnClick = 0,
    OnActivate = 1,
    OnDeactivate = 2,
}
