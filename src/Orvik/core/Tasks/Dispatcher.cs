#pragma warning disable IDE1006 // names follow the framework's published member names

using System.Collections;
using Tidepool.Engine;
using Tidepool.Engine.Routines;

namespace Orvik;

/// <summary>
/// Runs actions queued from any thread on the main thread, in its per-frame update, oldest first; actions queued
/// while it drains run in the same frame. Made by <see cref="Initialize"/> on the main thread and kept across scene loads.
/// </summary>
public class Dispatcher : Component
{
    private const string NOT_INITIALIZED = "You need to call Initialize on the Main thread before using the Dispatcher";

    private static volatile Dispatcher? _instance;
    private static bool _initialized;

    private readonly Queue<Action> m_q = new();

    /// <exception cref="InvalidOperationException"><see cref="Initialize"/> has not run.</exception>
    public static Dispatcher instance
    {
        get
        {
            var dispatcher = _instance;
            if (dispatcher is not null)
            {
                return dispatcher;
            }
            Player.Current?.Log.Error(NOT_INITIALIZED);
            throw new InvalidOperationException(NOT_INITIALIZED);
        }
    }

    /// <summary>Finds or makes the object "Dispatcher" with its dispatcher, once per running player; main thread only.</summary>
    public static void Initialize()
    {
        if (_initialized)
        {
            return;
        }
        var player = Player.Current;
        if (player is null)
        {
            return;
        }
        _initialized = true;
        var host = player.Find(nameof(Dispatcher)) ?? player.CreateObject(nameof(Dispatcher));
        _instance = host.GetComponent<Dispatcher>() ?? host.AddComponent<Dispatcher>();
        player.Scenes.KeepAcrossLoads(host);
        host.Send("InitializeInstance");
    }

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread.</summary>
    public void ToMainThread(Action action)
    {
        lock (m_q)
        {
            m_q.Enqueue(action);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread; the task ends when it has, faulted if it threw.</summary>
    public Task TaskToMainThread(Action action)
    {
        var source = new TaskCompletionSource<bool>();
        ToMainThread(() =>
        {
            try
            {
                action();
            }
            catch (Exception error)
            {
                source.SetError(error);
                return;
            }
            source.SetResult(true);
        });
        return source.Task;
    }

    /// <summary>Runs <paramref name="f"/> on the main thread; the task's result is its value.</summary>
    public Task<T> TaskToMainThread<T>(Func<T> f)
    {
        var source = new TaskCompletionSource<T>();
        ToMainThread(() =>
        {
            T result;
            try
            {
                result = f();
            }
            catch (Exception error)
            {
                source.SetError(error);
                return;
            }
            source.SetResult(result);
        });
        return source.Task;
    }

    /// <summary>Queues <paramref name="action"/> to run on the main thread <paramref name="seconds"/> of game time from the next dispatch.</summary>
    public void ToMainThreadAfterDelay(double seconds, Action action) =>
        ToMainThread(() => LaunchRoutine(ExecuteDelayed(seconds, action)));

    /// <summary>Waits <paramref name="seconds"/> of game time, then queues <paramref name="action"/> for the next dispatch.</summary>
    public IEnumerator ExecuteDelayed(double seconds, Action action)
    {
        yield return new WaitSeconds((float)seconds);
        ToMainThread(action);
    }

    public Routine LaunchRoutine(IEnumerator routine) => StartRoutine(routine);

    protected override void OnUpdate()
    {
        while (TryTake(out var action))
        {
            try
            {
                action();
            }
            catch (Exception error)
            {
                // One failing action must not hold back the rest of the queue.
                Player.Log.Exception(error);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            _initialized = false;
        }
    }

    private bool TryTake(out Action action)
    {
        lock (m_q)
        {
            return m_q.TryDequeue(out action!);
        }
    }
}
