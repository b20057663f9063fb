using System.Runtime.ExceptionServices;

namespace Tidepool.Engine.Device;

/// <summary>
/// Which permissions the emulated device has granted, and how it answers requests for them. Nothing is granted
/// until requested (or granted directly); the policy decides the answer. Under <see cref="PermissionPolicy.Ask"/>
/// each permission goes to <see cref="AskHandler"/> as a question, one at a time in request order, and its
/// callback runs when the user answers; a granted permission, one refused for good, and every request under
/// the other policies are answered before <see cref="Request(IEnumerable{string}, Action{string}?, Action{string}?, Action{string}?)"/>
/// returns. Main thread only while questions are asked. With a file, the grants, the refusals for good and which
/// permissions were asked are kept across starts.
/// </summary>
public sealed class PermissionState
{
    private readonly Lock _gate = new();
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deniedForGood = new(StringComparer.Ordinal);
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private readonly Queue<Pending> _waiting = new();
    private readonly PermissionStore? _store;
    private readonly Action<string>? _reportProblem;
    private PermissionQuestion? _open;
    private bool _working;

    /// <param name="storePath">The file that keeps the answers across starts; null keeps them in memory only.</param>
    /// <param name="reportProblem">Told when the file cannot be read or written; the answers then hold for this run.</param>
    public PermissionState(PermissionPolicy policy, string? storePath = null, Action<string>? reportProblem = null)
    {
        Policy = policy;
        _reportProblem = reportProblem;
        if (storePath is not null)
        {
            _store = new PermissionStore(storePath);
            Report(_store.Load(_granted, _deniedForGood, _asked));
        }
    }

    public PermissionPolicy Policy { get; }

    /// <summary>Puts questions to the user under <see cref="PermissionPolicy.Ask"/>; when null, such requests are denied.</summary>
    public Action<PermissionQuestion>? AskHandler { get; set; }

    /// <summary>The question waiting for the user's answer, or null.</summary>
    public PermissionQuestion? OpenQuestion
    {
        get
        {
            lock (_gate)
            {
                return _open;
            }
        }
    }

    public bool IsGranted(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            return _granted.Contains(permission);
        }
    }

    /// <summary>Asks for one permission; see the other overload.</summary>
    public void Request(string permission, Action<string>? granted, Action<string>? denied, Action<string>? deniedDontAskAgain)
    {
        ArgumentNullException.ThrowIfNull(permission);
        Request([permission], granted, denied, deniedDontAskAgain);
    }

    /// <summary>
    /// Asks for each permission in order and calls exactly one of the callbacks per permission with its name.
    /// A granted permission stays granted; after "don't ask again" the user is not asked any more. If a callback
    /// or the ask handler throws, the other permissions are still answered and the exception comes out afterwards.
    /// </summary>
    public void Request(IEnumerable<string> permissions, Action<string>? granted, Action<string>? denied, Action<string>? deniedDontAskAgain)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        var names = permissions.ToArray();
        if (Array.IndexOf(names, null) >= 0)
        {
            throw new ArgumentException("A requested permission is null.", nameof(permissions));
        }
        var callbacks = new Callbacks(granted, denied, deniedDontAskAgain);
        lock (_gate)
        {
            foreach (var name in names)
            {
                _waiting.Enqueue(new Pending(name, callbacks));
            }
        }
        Work();
    }

    public void Grant(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            _deniedForGood.Remove(permission);
            _granted.Add(permission);
            Keep();
        }
    }

    /// <summary>Takes the permission back and forgets any "don't ask again": the next request asks afresh.</summary>
    public void Revoke(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            _granted.Remove(permission);
            _deniedForGood.Remove(permission);
            _asked.Remove(permission);
            Keep();
        }
    }

    internal void Answer(PermissionQuestion question, PermissionAnswer answer)
    {
        if (!Enum.IsDefined(answer))
        {
            throw new ArgumentOutOfRangeException(nameof(answer), answer, $"Not a valid answer for {question.Permission}.");
        }
        lock (_gate)
        {
            if (question.IsAnswered)
            {
                throw new InvalidOperationException($"The question for {question.Permission} was answered already.");
            }
            question.IsAnswered = true;
            if (_open == question)
            {
                _open = null;
            }
            Record(question.Permission, answer);
        }
        try
        {
            question.Answered(answer);
        }
        finally
        {
            Work();
        }
    }

    /// <summary>Answers waiting requests in order until one needs the user; re-entrant calls leave it to the running one.</summary>
    private void Work()
    {
        lock (_gate)
        {
            if (_working)
            {
                return;
            }
            _working = true;
        }
        List<ExceptionDispatchInfo>? failures = null;
        while (TryTakeNext(out var next))
        {
            try
            {
                Settle(next);
            }
            catch (Exception error)
            {
                (failures ??= []).Add(ExceptionDispatchInfo.Capture(error));
            }
        }
        if (failures is [var only])
        {
            only.Throw();
        }
        if (failures is not null)
        {
            throw new AggregateException(failures.Select(f => f.SourceException));
        }
    }

    private bool TryTakeNext(out Pending next)
    {
        lock (_gate)
        {
            if (_open is null && _waiting.TryDequeue(out next))
            {
                return true;
            }
            _working = false;
            next = default;
            return false;
        }
    }

    private void Settle(Pending request)
    {
        var permission = request.Permission;
        var ask = AskHandler;
        PermissionAnswer? known;
        var askedBefore = false;
        lock (_gate)
        {
            known = _granted.Contains(permission) ? PermissionAnswer.Granted
                : _deniedForGood.Contains(permission) ? PermissionAnswer.DeniedDontAskAgain
                : Policy switch
                {
                    PermissionPolicy.Grant => PermissionAnswer.Granted,
                    PermissionPolicy.Ask when ask is not null => null,
                    _ => PermissionAnswer.Denied,
                };
            if (known is { } answer)
            {
                Record(permission, answer);
            }
            else
            {
                askedBefore = !_asked.Add(permission);
                if (!askedBefore)
                {
                    Keep();
                }
            }
        }
        if (known is { } decided)
        {
            request.Callbacks.Invoke(decided, permission);
            return;
        }
        var question = new PermissionQuestion(this, permission, askedBefore, answer => request.Callbacks.Invoke(answer, permission));
        lock (_gate)
        {
            _open = question;
        }
        try
        {
            // The handler shows the question and may answer it at once or on a later frame.
            ask!(question);
        }
        catch
        {
            if (!question.IsAnswered)
            {
                question.Answer(PermissionAnswer.Denied);
            }
            throw;
        }
    }

    // Under the gate.
    private void Record(string permission, PermissionAnswer answer)
    {
        var changed = answer switch
        {
            PermissionAnswer.Granted => _granted.Add(permission),
            PermissionAnswer.DeniedDontAskAgain => _deniedForGood.Add(permission),
            _ => false,
        };
        if (changed)
        {
            Keep();
        }
    }

    // Under the gate: the file is replaced whole, so writes must not interleave.
    private void Keep()
    {
        if (_store is not null)
        {
            Report(_store.Save(_granted, _deniedForGood, _asked));
        }
    }

    private void Report(string? problem)
    {
        if (problem is not null)
        {
            _reportProblem?.Invoke(problem);
        }
    }

    private readonly record struct Pending(string Permission, Callbacks Callbacks);

    private sealed record Callbacks(Action<string>? Granted, Action<string>? Denied, Action<string>? DeniedDontAskAgain)
    {
        public void Invoke(PermissionAnswer answer, string permission)
        {
            var callback = answer switch
            {
                PermissionAnswer.Granted => Granted,
                PermissionAnswer.Denied => Denied,
                _ => DeniedDontAskAgain,
            };
            callback?.Invoke(permission);
        }
    }
}
