using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>The events of one animator state (or of one of its variants, <see cref="index"/> 1 and up).</summary>
public sealed class KinemoState
{
    public string name = "";
    public int index;
    public int layer;

    /// <summary>The lookup key: the state's full-path hash, or for a variant index + hash × 1000.</summary>
    public int stateNameHash;

    public List<KinemoEvent>? events = [];

    private EventTimeline? m_timeline;

    /// <summary>The events in time order, brought up to date with <see cref="events"/>.</summary>
    internal EventTimeline Timeline
    {
        get
        {
            m_timeline ??= new EventTimeline();
            m_timeline.Refresh(events ?? []);
            return m_timeline;
        }
    }

    /// <summary>The key of a state's full-path hash for a variant index (0 or less is the plain list).</summary>
    public static int KeyOf(int fullPathHash, int variantIndex) => variantIndex <= 0 ? fullPathHash : unchecked(variantIndex + (fullPathHash * 1000));

    public void Preload()
    {
        if (events is null)
        {
            return;
        }
        foreach (var evt in events)
        {
            if (evt.isEnable)
            {
                evt.LoadBlueprint();
            }
        }
    }

    public SceneObject? FindInstance(string name)
    {
        if (events is null)
        {
            return null;
        }
        foreach (var evt in events)
        {
            if (evt.FindInstance(name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public void Clear()
    {
        if (events is null)
        {
            return;
        }
        foreach (var evt in events)
        {
            evt.Destroy();
        }
        events.Clear();
    }
}
