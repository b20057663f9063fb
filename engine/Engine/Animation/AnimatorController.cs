/*
 * Holds an animator controller as plain, settable data and checks it on the way in from JSON.
 * Parse reads the text with the shared serializer options, then runs FindProblem, and turns a
 * failure of either into FormatException, so a controller it returns has layers with states and
 * names that resolve. States, clips, transitions and parameters refer to one another by name only.
 * FindProblem reads the lists as they stand at the call, so code that builds or edits a controller
 * by hand has to run it again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidepool.Engine.Animation;

/// <summary>
/// Layers of states with their transitions, the parameters they test and the clips the states play. Written as
/// JSON (docs/animation-format.md): inline in a scene document's <see cref="Animator"/> or as a data asset in a bundle.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Enums must be written as names: "Type": "Bool" is read, while "Type": 4 throws a
    /// JsonException, which Parse turns into FormatException.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    public string Name { get; set; } = "";

    public List<AnimatorParameter> Parameters { get; set; } = [];

    public List<AnimatorLayer> Layers { get; set; } = [];

    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>Reads a controller; malformed text or a controller that does not hold together throws <see cref="FormatException"/>.</summary>
    public static AnimatorController Parse(string json)
    {
        AnimatorController? controller;
        try
        {
            controller = JsonSerializer.Deserialize<AnimatorController>(json, s_json);
        }
        catch (JsonException error)
        {
            throw new FormatException($"animator controller is not valid JSON: {error.Message}", error);
        }
        // Reached by the JSON text null, which deserializes without an exception; blank text has
        // already thrown above.
        if (controller is null)
        {
            throw new FormatException("animator controller is empty");
        }
        var problem = controller.FindProblem();
        return problem is null ? controller : throw new FormatException($"animator controller {controller.Name}: {problem}");
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>
    /// Compares names by exact case and gives the first match when two clips share a name.
    /// </summary>
    public AnimationClip? FindClip(string name) => Clips.Find(clip => clip.Name == name);

    /// <summary>The first thing that keeps this controller from playing, or null when it holds together.</summary>
    public string? FindProblem()
    {
        if (Layers.Count == 0)
        {
            return "it has no layers";
        }
        foreach (var layer in Layers)
        {
            if (layer.States.Count == 0)
            {
                return $"layer {layer.Name} has no states";
            }
            // Built anew for each layer, so two layers may use the same state name; the default
            // state and the transitions below are looked up in it.
            var names = new HashSet<string>();
            foreach (var state in layer.States)
            {
                if (!names.Add(state.Name))
                {
                    return $"layer {layer.Name} has two states named {state.Name}";
                }
                // An empty clip name is allowed: such a state has no clip to play, and only a name
                // that leads nowhere is a problem.
                if (state.Clip.Length > 0 && FindClip(state.Clip) is null)
                {
                    return $"state {layer.Name}.{state.Name} plays the clip {state.Clip}, which the controller does not hold";
                }
            }
            // Empty stands for the first state, which the count check above has shown to exist.
            if (layer.DefaultState.Length > 0 && !names.Contains(layer.DefaultState))
            {
                return $"layer {layer.Name} starts in {layer.DefaultState}, which it does not hold";
            }
            foreach (var transition in layer.Transitions)
            {
                // "*" is let through only as From; as To it has to be the name of a real state,
                // because a transition needs one place to go.
                if (!names.Contains(transition.To) || (transition.From != AnimatorTransition.AnyState && !names.Contains(transition.From)))
                {
                    return $"layer {layer.Name} has a transition from {transition.From} to {transition.To}, a state it does not hold";
                }
                foreach (var condition in transition.Conditions)
                {
                    if (Parameters.Find(p => p.Name == condition.Parameter) is null)
                    {
                        return $"a transition of layer {layer.Name} tests the parameter {condition.Parameter}, which the controller does not hold";
                    }
                }
            }
        }
        return null;
    }
}
