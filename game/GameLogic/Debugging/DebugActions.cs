using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Input;

namespace GameLogic.Debugging;

/// <summary>
/// The sample game's debug aids: puts the error reporter and the on-screen console on a kept object, and throws a
/// deliberate exception each time <see cref="THROW_KEY"/> goes down, so the way of an error to the report collector
/// can be tried out by hand.
/// </summary>
public sealed class DebugActions : Component
{
    public const int THROW_KEY = Keys.F9;
    public const string THROWN_MESSAGE = "Debug action: a deliberate error from the sample game";

    private bool m_keyWasDown;

    protected override void OnCreate()
    {
        if (ErrorReporter.Get() is not null && SceneConsole.Get() is not null)
        {
            return;
        }
        var host = Player.CreateObject("Diagnostics");
        if (ErrorReporter.Get() is null)
        {
            host.AddComponent<ErrorReporter>();
        }
        if (SceneConsole.Get() is null)
        {
            host.AddComponent<SceneConsole>();
        }
    }

    protected override void OnUpdate()
    {
        var keyDown = Player.Input.IsKeyDown(THROW_KEY);
        var pressed = keyDown && !m_keyWasDown;
        m_keyWasDown = keyDown;
        if (pressed)
        {
            throw new InvalidOperationException(THROWN_MESSAGE);
        }
    }
}
