namespace Orvik;

/// <summary>
/// The classes event data may create: the framework's event kinds, variable boxes and containers, and the kinds and
/// boxes the game's code registers. A class name from the data that is not here is never created.
/// </summary>
public static class KinemoTypes
{
    private static readonly Type[] s_framework =
    [
        typeof(KinemoStates), typeof(KinemoState), typeof(Variables), typeof(VarOwnerDefault), typeof(EventCondition), typeof(EventConditionEntry),
        typeof(ABObject), typeof(NamedVariable), typeof(VarBool), typeof(VarColor), typeof(VarFloat), typeof(VarInt), typeof(VarString),
        typeof(VarVector2), typeof(VarVector3), typeof(VarQuaternion), typeof(VarRect), typeof(VarMaterial), typeof(VarTexture), typeof(VarObject),
        typeof(VarSceneObject), typeof(VarSceneObjects),
        typeof(AnimatorParamEvent), typeof(AudioEvent), typeof(CameraParamEvent), typeof(CameraShakeEvent), typeof(FunctionEvent), typeof(TimeScaleEvent),
        typeof(HitDetectEvent), typeof(MoveByEvent), typeof(MoveToEvent), typeof(BlueprintEvent),
    ];

    private static readonly Dictionary<string, Type> s_known = Index(s_framework);

    private static readonly Dictionary<string, Type> s_registered = new(StringComparer.Ordinal);

    /// <summary>Lets event data create a game event kind or variable box.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || !(typeof(KinemoEvent).IsAssignableFrom(type) || typeof(NamedVariable).IsAssignableFrom(type)) || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} is not an event kind or variable box with a public parameterless constructor", nameof(type));
        }
        s_registered[type.FullName!] = type;
    }

    /// <summary>The allowed class of a stored name ("Namespace.Type, Assembly"; the assembly part is not compared), or null.</summary>
    public static Type? Find(string storedName)
    {
        var comma = storedName.IndexOf(',');
        var fullName = (comma < 0 ? storedName : storedName[..comma]).Trim();
        return s_known.GetValueOrDefault(fullName) ?? s_registered.GetValueOrDefault(fullName);
    }

    private static Dictionary<string, Type> Index(Type[] types) => types.ToDictionary(t => t.FullName!, StringComparer.Ordinal);

    internal static void ResetForTests() => s_registered.Clear();
}
