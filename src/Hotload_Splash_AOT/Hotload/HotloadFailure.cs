namespace Hotload_Splash_AOT;

/// <summary>Why loading the downloaded code stopped: the resource file at fault (a relative path) and the reason.</summary>
public sealed record HotloadFailure(string FileName, string Reason);
