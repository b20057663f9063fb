/*
 * Tracks room membership under a single lock. Join and Leave change it and return the other
 * members, while the remaining methods only read. Results are lists separate from the stored ones,
 * so callers can send to the sessions in them after the lock is released.
 */
namespace Tidepool.GameServer.Serving;

/// <summary>Which session is in which room. Safe from every session's thread.</summary>
internal sealed class Rooms
{
    private readonly Lock _lock = new();
    /// <summary>
    /// Ordinal comparison makes "Lobby" and "lobby" different rooms. A room exists only while it
    /// has members.
    /// </summary>
    private readonly Dictionary<string, List<GameSession>> _byName = new(StringComparer.Ordinal);

    /// <returns>The others already in the room.</returns>
    public List<GameSession> Join(GameSession session, string room)
    {
        lock (_lock)
        {
            if (!_byName.TryGetValue(room, out var members))
            {
                members = [];
                _byName[room] = members;
            }
            // Copied before the session is added, so the joiner is not among the others.
            var others = members.ToList();
            members.Add(session);
            return others;
        }
    }

    /// <returns>The others who were in the room.</returns>
    public List<GameSession> Leave(GameSession session, string room)
    {
        lock (_lock)
        {
            // Leaving a room the session is not in changes nothing and yields nobody to tell.
            if (!_byName.TryGetValue(room, out var members) || !members.Remove(session))
            {
                return [];
            }
            if (members.Count == 0)
            {
                _byName.Remove(room);
            }
            return members.ToList();
        }
    }

    public List<GameSession> OthersIn(GameSession session, string room)
    {
        lock (_lock)
        {
            return _byName.TryGetValue(room, out var members) ? members.Where(member => member != session).ToList() : [];
        }
    }

    public IReadOnlyList<string> NamesIn(string room)
    {
        lock (_lock)
        {
            return _byName.TryGetValue(room, out var members) ? members.Select(member => member.Player.Name).ToList() : [];
        }
    }
}
