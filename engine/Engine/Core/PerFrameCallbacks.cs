/*
 * Works out by reflection which of three parameterless callbacks a component type replaces, and
 * caches the answer per type as combined bits. Get runs Find for a type not yet cached, and Find
 * asks Overrides about each callback.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidepool.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so the loop only calls those.</summary>
[Flags]
internal enum PerFrameCallbacks
{
    None = 0,
    /// <summary>
    /// Each value is its own bit, so a type with OnUpdate and OnLateUpdate yields 1 | 4 = 5.
    /// </summary>
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class PerFrameCallbacksOf
{
    private static readonly ConcurrentDictionary<Type, PerFrameCallbacks> s_cache = new();

    public static PerFrameCallbacks Get(Type type) => s_cache.GetOrAdd(type, Find);

    private static PerFrameCallbacks Find(Type type)
    {
        var result = PerFrameCallbacks.None;
        if (Overrides(type, nameof(Component.OnUpdate)))
        {
            result |= PerFrameCallbacks.Update;
        }
        if (Overrides(type, nameof(Component.OnFixedUpdate)))
        {
            result |= PerFrameCallbacks.FixedUpdate;
        }
        if (Overrides(type, nameof(Component.OnLateUpdate)))
        {
            result |= PerFrameCallbacks.LateUpdate;
        }
        return result;
    }

    /// <summary>
    /// The lookup returns the most derived version, so an override inherited from an intermediate
    /// base class counts too.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
