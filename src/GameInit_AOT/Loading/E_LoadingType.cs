namespace GameInit_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Where the loading screen takes its progress from.</summary>
public enum E_LoadingType
{
    Loading = 0,
    Download = 1,
    UnZip = 2,
}
