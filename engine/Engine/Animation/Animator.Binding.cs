/*
 * Turns a layer's names into indices and bound clips for playback; Bind calls it per layer once
 * FindProblem reports nothing and _parameters is replaced, since conditions store indices into
 * that list.
 */
namespace Tidepool.Engine.Animation;

public sealed partial class Animator
{
    private LayerPlayback BindLayer(AnimatorLayer layer)
    {
        var bindings = new Dictionary<AnimationClip, ClipBinding>();
        var states = new PlayingState[layer.States.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var state = layer.States[i];
            var clip = state.Clip.Length == 0 ? null : Controller!.FindClip(state.Clip);
            ClipBinding? binding = null;
            // States sharing a clip share one binding; a state without a found clip keeps both
            // null.
            if (clip is not null && !bindings.TryGetValue(clip, out binding))
            {
                binding = ClipBinding.Bind(clip, Transform, Player.Log);
                bindings.Add(clip, binding);
            }
            states[i] = new PlayingState(layer.Name, state, clip, binding);
        }
        int IndexOf(string name) => layer.States.FindIndex(s => s.Name == name);
        // From is -1 for AnyState, otherwise a position in states, so both lists must keep the
        // same order.
        var transitions = layer.Transitions.Select(t => new PlayingTransition(
            t.From == AnimatorTransition.AnyState ? -1 : IndexOf(t.From),
            IndexOf(t.To),
            t,
            [.. t.Conditions.Select(c => (_parameters.IndexOf(c.Parameter), c))]));
        // An empty DefaultState starts the layer in its first state, index 0.
        var start = layer.DefaultState.Length == 0 ? 0 : IndexOf(layer.DefaultState);
        return new LayerPlayback(layer.Name, states, [.. transitions], start);
    }
}
