using Tidepool.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Tidepool.Engine.Raylib;

public sealed partial class RaylibBackend
{
    public void PollInput(InputState input)
    {
        input.BeginPoll();
        if (!_isOpen)
        {
            return;
        }
        var devicePoint = CurrentLetterbox().ToDevice(Rl.GetMousePosition());
        input.SetMouse(
            devicePoint,
            Rl.IsMouseButtonDown(RlMouseButton.Left),
            Rl.IsMouseButtonDown(RlMouseButton.Right),
            Rl.IsMouseButtonDown(RlMouseButton.Middle));
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            input.SetKey(key, Rl.IsKeyDown(raylibKey));
        }
    }
}
