/*
 * Wraps one public list, which the indexer, Add, Clear and Preload work on directly, so a change
 * made through either is seen by both.
 */
namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>The stored list of states with their events.</summary>
public sealed class KinemoStates
{
    public List<KinemoState> states = [];

    public int Count => states.Count;

    public KinemoState this[int index]
    {
        get => states[index];
        set => states[index] = value;
    }

    public void Add(KinemoState state) => states.Add(state);

    /// <summary>
    /// Only empties the list; the events of the dropped states are not destroyed here.
    /// </summary>
    public void Clear() => states.Clear();

    public void Preload()
    {
        foreach (var state in states)
        {
            state.Preload();
        }
    }
}
