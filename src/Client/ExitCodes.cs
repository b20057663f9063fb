namespace Tidepool.Client;

internal static class ExitCodes
{
    public const int Ok = 0;
    public const int StartupError = 1;
    public const int Timeout = 2;
    public const int SceneNotReached = 3;
    public const int Usage = 64;
}
