namespace Tidepool.Engine;

/// <summary>By-name message dispatch: calls every method of that name on the components reached.</summary>
public sealed partial class SceneObject
{
    /// <summary>Calls the method on this object's components.</summary>
    public void Send(string method, object? argument = null, bool requireReceiver = false) =>
        Report(method, Deliver(method, argument), requireReceiver);

    /// <summary>Calls the method on this object and each of its ancestors.</summary>
    public void SendUpwards(string method, object? argument = null, bool requireReceiver = false)
    {
        var received = false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            received |= t.SceneObject.Deliver(method, argument);
        }
        Report(method, received, requireReceiver);
    }

    /// <summary>Calls the method on this object and all of its descendants.</summary>
    public void Broadcast(string method, object? argument = null, bool requireReceiver = false) =>
        Report(method, BroadcastDeliver(method, argument), requireReceiver);

    private bool BroadcastDeliver(string method, object? argument)
    {
        var received = Deliver(method, argument);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            received |= Transform.GetChild(i).SceneObject.BroadcastDeliver(method, argument);
        }
        return received;
    }

    private bool Deliver(string method, object? argument)
    {
        if (!ActiveInHierarchy)
        {
            return false;
        }
        var received = false;
        // Receivers may add or remove components; walk a stable copy.
        foreach (var component in _components.ToArray())
        {
            if (!component.IsDestroyed && MessageTargets.TryInvoke(component, method, argument, Player.Log))
            {
                received = true;
            }
        }
        return received;
    }

    private void Report(string method, bool received, bool requireReceiver)
    {
        if (requireReceiver && !received)
        {
            Player.Log.Error($"Message {method} has no receiver on {Name}.");
        }
    }
}
