namespace Tidepool.Engine.Device;

/// <summary>Which permissions the emulated device has granted, and how it answers a request for one.
/// Nothing is granted until requested (or granted directly); the policy decides the answer.</summary>
public sealed class PermissionState
{
    private readonly Lock _gate = new();
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deniedForGood = new(StringComparer.Ordinal);

    public PermissionState(PermissionPolicy policy)
    {
        Policy = policy;
    }

    public PermissionPolicy Policy { get; }

    /// <summary>Answers requests under <see cref="PermissionPolicy.Ask"/>; when null, such requests are denied.</summary>
    public Func<string, PermissionAnswer>? AskHandler { get; set; }

    public bool IsGranted(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            return _granted.Contains(permission);
        }
    }

    /// <summary>Asks for <paramref name="permission"/> and calls back with the answer before returning.
    /// A granted permission stays granted; after "don't ask again" the user is not asked any more.</summary>
    public void Request(string permission, Action<string>? granted, Action<string>? denied, Action<string>? deniedDontAskAgain)
    {
        ArgumentNullException.ThrowIfNull(permission);
        var answer = Answer(permission);
        var callback = answer switch
        {
            PermissionAnswer.Granted => granted,
            PermissionAnswer.Denied => denied,
            PermissionAnswer.DeniedDontAskAgain => deniedDontAskAgain,
            _ => throw new InvalidOperationException($"The permission ask handler gave no valid answer for {permission}: {answer}"),
        };
        callback?.Invoke(permission);
    }

    public void Grant(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            _deniedForGood.Remove(permission);
            _granted.Add(permission);
        }
    }

    /// <summary>Takes the permission back and forgets any "don't ask again".</summary>
    public void Revoke(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            _granted.Remove(permission);
            _deniedForGood.Remove(permission);
        }
    }

    private PermissionAnswer Answer(string permission)
    {
        lock (_gate)
        {
            if (_granted.Contains(permission))
            {
                return PermissionAnswer.Granted;
            }
            if (_deniedForGood.Contains(permission))
            {
                return PermissionAnswer.DeniedDontAskAgain;
            }
        }
        // The handler may show a dialog or call back into this object, so it runs outside the lock.
        var answer = Policy switch
        {
            PermissionPolicy.Grant => PermissionAnswer.Granted,
            PermissionPolicy.Ask when AskHandler is { } ask => ask(permission),
            _ => PermissionAnswer.Denied,
        };
        lock (_gate)
        {
            if (answer == PermissionAnswer.Granted)
            {
                _granted.Add(permission);
            }
            else if (answer == PermissionAnswer.DeniedDontAskAgain)
            {
                _deniedForGood.Add(permission);
            }
        }
        return answer;
    }
}
