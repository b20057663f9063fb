/*
 * Holds method names in the form that SdkSupportAndroid.Call and its typed overload take as
 * callName and hand to the Java manager object. The method is found by this text at run time, so
 * the compiler cannot notice a value that no longer matches the Java side. Being constants, the
 * values are copied into assemblies that use them, which need a rebuild after a change.
 */
#pragma warning disable IDE1006 // the constants keep the SDK's own method names

namespace Mv.Sdk;

/// <summary>The native SDK manager's methods: each constant's value is the Java method it names.</summary>
public static class SdkMethodName
{
    public const string AVAudioSessionSetCategory = "AVAudioSessionSetCategory";
    /// <summary>
    /// Name and value differ, so nameof would not give the Java method: this one calls
    /// getBatteryValue.
    /// </summary>
    public const string getDeviceBattery = "getBatteryValue";
    public const string getWifiSignalStrength = "getWifiSignalStrength";
    public const string isEmulator = "isEmulator";
    public const string init = "init";
    public const string login = "login";
    public const string autoLogin = "autoLogin";
    public const string bindLogin = "bindLogin";
    public const string isLogin = "isLogin";
    public const string isGuest = "isGuest";
    public const string logout = "logout";
    public const string openAccountCenter = "openAccountCenter";
    public const string channelId = "channelId";
    public const string rate = "showRateApp";
    /// <summary>
    /// Passing this calls setAudioFocus, so look up its parameters under that name.
    /// </summary>
    public const string stopAudio = "setAudioFocus";
    public const string exit = "exit";
    public const string share = "share";
    public const string getShare = "getShare";
    public const string customerService = "customerService";
    public const string contentFilter = "contentFilter";
    public const string dataAnalysis = "dataAnalysis";
    public const string decompressionAllZips = "decompressionAllZips";
    public const string decompressionAsync = "decompressionAsync";
    public const string getDecompressionProgress = "getDecompressionProgress";
    public const string setSDKLang = "setSDKLang";
    /// <summary>
    /// Java names are case-sensitive; the capital first letter is part of the value.
    /// </summary>
    public const string ShowRewardAd = "ShowRewardAd";
    public const string IsRewardAdReady = "IsRewardAdReady";
    public const string ReportEvent = "ReportEvent";
    public const string LoadSubpackage = "LoadSubpackage";
    public const string InitLogMsgToServer = "InitLogMsgToServer";
    public const string LogMsgToServer = "LogMsgToServer";
}
