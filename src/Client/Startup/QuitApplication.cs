using Tidepool.Engine;

namespace Tidepool.Client.Startup;

/// <summary>Quits the client when it hears the message "Quit" (the start-up scene's quit button sends it).</summary>
public sealed class QuitApplication : Component
{
    public void Quit()
    {
        Player.Log.Info("Quit requested from the start-up scene.");
        Player.Application.Quit();
    }
}
