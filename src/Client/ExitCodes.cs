namespace Tidepool.Client;

internal static class ExitCodes
{
    public const int Ok = 0;
    public const int StartupError = 1;
    public const int Timeout = 2;
    public const int SceneNotReached = 3;

    /// <summary>The launcher asked for the newly published version: it starts the client again.</summary>
    public const int Reload = 75;
    public const int Usage = 64;
}
