namespace Hotload_Splash_AOT;

/// <summary>Hands the first failure of one load call to its callback; the images of a call may fail one after another.</summary>
internal sealed class FirstFailure(Action<HotloadFailure>? failed)
{
    private bool _reported;

    public void Report(string fileName, string reason)
    {
        if (_reported)
        {
            return;
        }
        _reported = true;
        failed?.Invoke(new HotloadFailure(fileName, reason));
    }
}
