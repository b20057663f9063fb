namespace Orvik;

/// <summary>The game's hook into an emitter: told of state entries and exits, and may veto single event starts.</summary>
public interface IKinemoEventHandler
{
    void OnStateEnter(string name);

    void OnStateExit(string name);

    /// <summary>False keeps this one event from starting.</summary>
    bool OnEventStart(KinemoEvent evt);
}
