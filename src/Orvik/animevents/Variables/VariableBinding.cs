using System.Collections.Concurrent;
using System.Reflection;

namespace Orvik;

/// <summary>
/// Ties the named-variable fields of events to an emitter's variables: a field whose box has <c>useVariable</c> set
/// takes the emitter's box of the same name and kind, so the events and the game share it. The bindable fields of
/// each event kind are found once.
/// </summary>
internal static class VariableBinding
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_slots = new();

    public static void Bind(object target, Variables variables)
    {
        foreach (var slot in SlotsOf(target.GetType()))
        {
            var held = slot.GetValue(target);
            if (held is VarOwnerDefault owner)
            {
                Bind(owner, variables);
            }
            else if (held is NamedVariable { useVariable: true } box && variables.GetVariable(box.name, box.GetType()) is { } shared)
            {
                slot.SetValue(target, shared);
            }
        }
    }

    private static FieldInfo[] SlotsOf(Type type) => s_slots.GetOrAdd(type, static t =>
        [.. t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && (typeof(NamedVariable).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(VarOwnerDefault)))]);
}
