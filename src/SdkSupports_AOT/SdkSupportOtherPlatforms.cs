namespace Mv.Sdk;

/// <summary>iOS has no SDK bridge in this client: the holder declares no operations.</summary>
public static class SdkSupportIOS
{
}

/// <summary>The web platform has no SDK bridge: the holder declares no operations.</summary>
public static class SdkSupportWebGL
{
}

/// <summary>Direct native imports have no SDK bridge: the holder declares no operations.</summary>
public static class SdkSupportNative
{
}
