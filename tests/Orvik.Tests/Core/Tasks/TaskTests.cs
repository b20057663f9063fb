// Inside the framework's namespace, so its task types are meant rather than the runtime's of the same names.
namespace Orvik.Tests.Tasks;

/// <summary>
/// Exercises tasks, completion sources and combined tasks without a player or dispatcher. Tests
/// that need a certain moment, such as a task already running or still unfinished, force it with
/// events or completion sources instead of sleeping.
/// </summary>
public class TaskTests
{
    /// <summary>
    /// An upper limit for each wait, so a task that never ends makes Wait return false and fails
    /// the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TaskOutcomes.Bound;

    [Fact]
    public void A_task_ends_successful_with_its_result_and_a_raising_one_ends_faulted_holding_the_error()
    {
        var answer = Task<int>.Run(() => 42);
        var failing = Task.Run(() => throw new InvalidDataException("broken"));

        Assert.True(answer.Wait(Bound));
        // Wait returns true for a faulted task as well and does not raise its error; the error has
        // to be read from exception.
        Assert.True(failing.Wait(Bound));

        Assert.Equal((Task.TState.Successful, 42), (answer.state, answer.Result));
        Assert.Null(answer.exception);
        Assert.True(failing.isFaulted);
        var error = Assert.IsType<InvalidDataException>(Assert.Single(failing.exception!.InnerExceptions));
        Assert.Equal("broken", error.Message);
        // With a single inner error the text is just that error's own text; the bracketed list
        // appears only when there are several.
        Assert.Equal(error.ToString(), failing.exception.ToString());
    }

    [Fact]
    public void An_aborted_task_ends_aborted_once_its_action_returns_even_if_it_then_raises()
    {
        using var started = new ManualResetEventSlim();
        // Declared before it is assigned so that the action can capture it. The assignment is
        // finished before RunAsync starts the action, so the action never sees null.
        Task? self = null;
        self = new Task(() =>
        {
            started.Set();
            // Aborting only sets a request that the action has to notice; the task ends once the
            // action returns or raises.
            while (!self!.isAbortRequested)
            {
                Thread.Yield();
            }
            throw new OperationCanceledException();
        });
        self.RunAsync();
        // Makes sure the abort meets an action that is already running, not a task still waiting
        // for a thread.
        Assert.True(started.Wait(Bound));
        self.AbortThread();

        Assert.True(self.Wait(Bound));
        Assert.True(self.isAborted);
        // What the action raises after an abort request is not kept as a fault, so the state is
        // aborted and there is no exception.
        Assert.Null(self.exception);
    }

    [Fact]
    public void Aborting_a_combined_task_aborts_its_running_members()
    {
        Task? first = null, second = null;
        // Each member returns as soon as it sees its own abort request. Without one it would give
        // up after the bound and end successful, which the isAborted check would catch.
        first = new Task(() => SpinWait.SpinUntil(() => first!.isAbortRequested, Bound));
        second = new Task(() => SpinWait.SpinUntil(() => second!.isAbortRequested, Bound));
        first.RunAsync();
        second.RunAsync();
        var all = Task.WhenAll([first, second]);

        all.AbortThread();

        Assert.True(all.Wait(Bound));
        Assert.True(first.isAborted && second.isAborted);
        // Aborted members do not count as failures, so the combined task itself still ends
        // successful.
        Assert.Equal(Task.TState.Successful, all.state);
    }

    [Fact]
    public void Continuations_run_once_in_the_order_added_and_one_added_after_completion_runs_at_once_on_the_caller()
    {
        var source = new TaskCompletionSource<string>();
        var order = new List<string>();
        source.Task.AddCompletionAction(_ => order.Add("first"));
        source.Task.AddCompletionAction(t => order.Add("second " + ((Task<string>)t).Result));

        source.SetResult("done");
        var caller = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        // The task is already complete, so the action runs inside this call and ranOn is set by
        // the time it returns.
        source.Task.AddCompletionAction(_ => ranOn = Environment.CurrentManagedThreadId);

        // The list is read without waiting, so SetResult must have run both actions before it
        // returned.
        Assert.Equal(["first", "second done"], order);
        Assert.Equal(caller, ranOn);
    }

    [Fact]
    public void ContinueWith_runs_on_a_worker_after_the_task_and_hands_it_the_typed_task()
    {
        using var gate = new ManualResetEventSlim();
        // The gate holds the work open, which makes the zero-length wait below certain to find the
        // continuation unfinished.
        var work = Task<string>.Run(() =>
        {
            gate.Wait(Bound);
            return "value";
        });
        string? seen = null;
        var next = work.ContinueWith(t => seen = t.Result);

        Assert.False(next.Wait(TimeSpan.Zero));
        gate.Set();

        Assert.True(next.Wait(Bound));
        Assert.Equal("value", seen);
    }

    [Fact]
    public void A_completion_source_refuses_a_second_result_with_the_already_completed_errors()
    {
        var source = new TaskCompletionSource<int>();
        source.SetResult(1);

        var twice = Assert.Throws<InvalidOperationException>(() => source.SetResult(2));
        var error = Assert.Throws<InvalidOperationException>(() => source.SetError(new InvalidDataException("late")));

        // Both texts are compared letter by letter, each with its own spelling of the last word.
        // The refused result or error follows on a new line.
        Assert.Equal("Set Result: TaskT_TransitionToFinal_AlreadyCompletd\n2", twice.Message);
        Assert.StartsWith("Set ERROR: TaskT_TransitionToFinal_AlreadyCompleted\nSystem.IO.InvalidDataException: late", error.Message);
        // TrySetResult reports a refusal by returning false instead of raising, and the first
        // result stays in place.
        Assert.False(source.TrySetResult(3));
        Assert.Equal(1, source.Task.Result);
        source.SpinUntilCompleted();
    }

    [Fact]
    public void Invalid_transitions_raise_with_the_old_and_new_state()
    {
        var source = new TaskCompletionSource<int>();
        source.SetIsRunning();
        // Going from running to running is accepted; only leaving a final state, as tried below,
        // is refused.
        source.SetIsRunning();
        source.SetError(new InvalidDataException("x"));
        var started = Task.Run(static () => { });

        var rerun = Assert.Throws<InvalidOperationException>(source.SetIsRunning);
        var restart = Assert.Throws<InvalidOperationException>(() => started.RunAsync());

        Assert.Equal("Invalid state transition; Faulted -> Running", rerun.Message);
        // Only the start of the text is checked, because the task may be waiting, running or
        // finished when RunAsync is called again, and the message names that state.
        Assert.StartsWith("Invalid state transition; ", restart.Message);
        Assert.True(source.Task.isFaulted);
    }

    // Letters: S successful, A aborted, F faulted, P pending until the test completes it successfully.
    [Theory]
    [InlineData("SS", "Successful", "Successful")]
    [InlineData("SA", "Successful", "Successful")]
    [InlineData("AA", "Successful", "Successful")]
    [InlineData("SF", "Faulted", "Faulted")]
    [InlineData("FS", "Faulted", "Faulted")]
    [InlineData("AF", "Faulted", "Faulted")]
    [InlineData("FF", "Faulted", "Faulted")]
    [InlineData("SP", "Running", "Successful")]
    [InlineData("PS", "Running", "Successful")]
    [InlineData("AP", "Running", "Successful")]
    [InlineData("FP", "Running", "Faulted")]
    [InlineData("PF", "Running", "Faulted")]
    [InlineData("PP", "Created", "Created")]
    public void WhenAll_and_WhenAny_complete_by_their_members_outcomes(string outcomes, string allNow, string anyNow)
    {
        // The list fixes one task per letter, in order. A lazy sequence would make new tasks each
        // time it was read, and the lookup by index below would then finish the wrong ones.
        var members = outcomes.Select(TaskOutcomes.Make).ToList();

        var all = Task.WhenAll(members);
        var any = Task.WhenAny(members.ToArray());

        // This is the state before any pending member is finished. For FP, WhenAny has already
        // faulted on its first member while WhenAll is still Running; for PP nothing has
        // completed, so both are still Created.
        Assert.Equal((allNow, anyNow), (all.state.ToString(), any.state.ToString()));
        var faults = outcomes.Count(c => c == 'F');
        foreach (var pending in members.Where((_, i) => outcomes[i] == 'P'))
        {
            TaskOutcomes.Finish(pending);
        }
        Assert.True(all.Wait(Bound) && any.Wait(Bound));
        // WhenAll faults if at least one member did, wherever it stands in the list. Aborted
        // members count as completed without error.
        Assert.Equal(faults > 0 ? Task.TState.Faulted : Task.TState.Successful, all.state);
        // There is one inner exception for each faulted member: two for FF, and no exception at
        // all when none faulted.
        Assert.Equal(faults, all.exception?.InnerExceptions.Count ?? 0);
        if (faults > 0)
        {
            // The inner exception is the member's own AggregateException, not the error itself, so
            // two layers have to be opened to reach the message.
            var memberError = Assert.IsType<AggregateException>(all.exception!.InnerExceptions[0]);
            Assert.Equal("member failed", Assert.IsType<InvalidDataException>(Assert.Single(memberError.InnerExceptions)).Message);
        }
    }

    [Fact]
    public void A_combined_task_wakes_its_waiters_when_a_member_completes_later_on_another_thread()
    {
        var first = new TaskCompletionSource<bool>();
        var second = new TaskCompletionSource<bool>();
        var any = Task.WhenAny([first.Task, second.Task]);
        // Completes the second member from another thread, possibly while this one is already
        // inside Wait, so the completion has to wake it.
        var finisher = Task.Run(() => second.SetError(new InvalidDataException("late")));

        Assert.True(any.Wait(Bound));
        Assert.True(finisher.Wait(Bound));

        Assert.True(any.isFaulted);
        // The member that did not finish is left untouched by the combined task's end.
        Assert.Equal(Task.TState.Created, first.Task.state);
    }

    [Fact]
    public void Combining_no_tasks_gives_the_shared_completed_task_and_missing_ones_are_refused()
    {
        var none = Task.WhenAll([]);

        // With nothing to wait for, both calls return one shared, already completed task, so
        // waiting on it cannot block.
        Assert.Same(Task.CompletedTask, none);
        Assert.Same(none, Task.WhenAny(new List<Task>()));
        Assert.True(none.Wait(Bound));
        // The runtime appends the parameter name in brackets to the message; splitting at the
        // bracket compares only the framework's own text.
        Assert.Equal("Tasks cannot be null", Assert.Throws<ArgumentNullException>(() => Task.WhenAll(null!)).Message.Split(" (")[0]);
        Assert.StartsWith("A task cannot be null", Assert.Throws<ArgumentException>(() => Task.WhenAny([Task.CompletedTask, null!])).Message);
    }

    [Fact]
    public void The_text_of_several_failures_lists_each_of_them()
    {
        var error = new AggregateException(new InvalidDataException("one"));
        // This exception type can take further errors after it is built, and its text then names
        // both with type and message, separated by a comma.
        error.AddException(new TimeoutException("two"));

        var text = error.ToString();

        Assert.Equal("Target invocation caused an exception, check InnerExceptions", error.Message);
        Assert.StartsWith("[TaskException: InnerExceptions=System.IO.InvalidDataException: one, System.TimeoutException: two", text);
    }
}
