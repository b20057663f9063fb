using System.Globalization;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Utils_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names
#pragma warning disable CS0649 // showInMobile is set by the scene document

/// <summary>
/// Shows the frames per second on a text label, measured over <c>updateInterval</c> seconds of real time. Off on
/// devices (it switches itself and its label off) unless <c>showInMobile</c> is set; always on in the editor.
/// </summary>
public class ShowFPS : Component
{
    [SceneField] private float updateInterval = 0.5f;
    [SceneField] private bool showInMobile;
    [SceneField] private Text? text;
    [SceneField] private string infoFormat = "FPS:{0:f2}";

    private double lastInterval;
    private int frameCount;
    private float currFPS;

    /// <summary>The latest measurement.</summary>
    public float CurrentFps => currFPS;

    protected override void OnCreate() => text ??= SceneObject.GetComponent<Text>();

    protected override void OnStart()
    {
        if (!Player.Application.IsEditor && !showInMobile)
        {
            Enabled = false;
            text?.Enabled = false;
        }
        lastInterval = Player.Time.RealTimeSinceStartup;
        frameCount = 0;
    }

    protected override void OnUpdate()
    {
        frameCount++;
        var now = Player.Time.RealTimeSinceStartup;
        if (now <= lastInterval + updateInterval)
        {
            return;
        }
        currFPS = (float)(frameCount / (now - lastInterval));
        frameCount = 0;
        lastInterval = now;
        // The label changes only with a new measurement, so steady frames format nothing.
        text?.Value = string.Format(CultureInfo.InvariantCulture, infoFormat, currFPS);
    }
}
