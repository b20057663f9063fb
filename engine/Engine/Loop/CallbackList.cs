/*
 * Runs one kind of per-frame callback over a list whose entries know their own index. SetSlot
 * writes that index into the component's field for this kind and GetSlot reads it back, so Remove
 * needs no search. Indexes must stay fixed while Run walks the list, which is why Remove only
 * clears an entry and Compact alone moves entries, once the loop is over.
 */
namespace Tidepool.Engine.Loop;

/// <summary>
/// The started, live components that take one per-frame callback, in the order they started.
/// Removal leaves a hole that is closed after the pass, so a callback may disable or destroy anything.
/// </summary>
internal sealed class CallbackList(PerFrameCallbacks kind)
{
    private readonly List<Component?> _entries = [];
    private int _holes;

    public int Count => _entries.Count - _holes;

    public void Add(Component component)
    {
        SetSlot(component, _entries.Count);
        _entries.Add(component);
    }

    public void Remove(Component component)
    {
        var slot = GetSlot(component);
        // A negative slot means the component is not in this list, so Lifecycle can remove it from
        // all three lists without asking which ones hold it.
        if (slot < 0)
        {
            return;
        }
        _entries[slot] = null;
        SetSlot(component, -1);
        _holes++;
    }

    /// <summary>Calls the callback on every entry present when the pass began.</summary>
    public void Run(DebugLog log)
    {
        // The count is taken once, so a component added by a callback waits for the next pass.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _entries[i];
            if (component is null)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case PerFrameCallbacks.Update:
                        component.OnUpdate();
                        break;
                    case PerFrameCallbacks.FixedUpdate:
                        component.OnFixedUpdate();
                        break;
                    default:
                        component.OnLateUpdate();
                        break;
                }
            }
            catch (Exception error)
            {
                // One failing callback is logged and the rest of the pass still runs.
                log.Exception(error);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _entries.Count; read++)
        {
            var component = _entries[read];
            if (component is null)
            {
                continue;
            }
            // Remaining entries slide down in order and learn their new slot: [A, hole, C] becomes
            // [A, C], with C going from slot 2 to 1.
            SetSlot(component, write);
            _entries[write++] = component;
        }
        _entries.RemoveRange(write, _entries.Count - write);
        _holes = 0;
    }

    private int GetSlot(Component component) => kind switch
    {
        PerFrameCallbacks.Update => component.UpdateSlot,
        PerFrameCallbacks.FixedUpdate => component.FixedUpdateSlot,
        _ => component.LateUpdateSlot,
    };

    private void SetSlot(Component component, int slot)
    {
        switch (kind)
        {
            case PerFrameCallbacks.Update:
                component.UpdateSlot = slot;
                break;
            case PerFrameCallbacks.FixedUpdate:
                component.FixedUpdateSlot = slot;
                break;
            default:
                component.LateUpdateSlot = slot;
                break;
        }
    }
}
