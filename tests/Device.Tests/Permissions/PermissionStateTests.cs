/*
 * Checks PermissionState when questions may be answered later, and when answers are kept in a
 * file. A request goes through its permissions in order: known answers are reported at once, and
 * an unknown one under the Ask policy becomes a PermissionQuestion for AskHandler, which holds
 * back whatever follows until Answer is called. Handlers here either answer inside the call, so
 * that RequestOnce sees its callback before Request returns, or only store the question for the
 * test to answer. The last tests reopen a state on the same file, or block that file, to see what
 * survives.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests.Permissions;

public class PermissionStateTests
{
    private const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";
    private const string Phone = "android.permission.READ_PHONE_STATE";
    private const string Camera = "android.permission.CAMERA";

    /// <summary>Requests the permissions, recording each callback as "granted X", "denied X" or "dont-ask X".</summary>
    private static void Request(PermissionState state, List<string> answers, params string[] permissions) =>
        state.Request(
            permissions,
            p => answers.Add($"granted {p}"),
            p => answers.Add($"denied {p}"),
            p => answers.Add($"dont-ask {p}"));

    /// <summary>Requests one permission and gives the name of the one callback that ran before the call returned.</summary>
    private static string RequestOnce(PermissionState state, string permission)
    {
        var answers = new List<string>();
        Request(state, answers, permission);
        // Works only when the answer is known or the handler answers at once. With a question left
        // open no callback has run, and Single fails.
        return Assert.Single(answers).Split(' ')[0];
    }

    public static TheoryData<PermissionPolicy, PermissionAnswer?, string, string, bool> Policies => new()
    {
        // policy, asker's answer (null: no asker), first answer, second answer, granted afterwards
        { PermissionPolicy.Grant, null, "granted", "granted", true },
        { PermissionPolicy.Deny, null, "denied", "denied", false },
        { PermissionPolicy.Ask, null, "denied", "denied", false },
        { PermissionPolicy.Ask, PermissionAnswer.Granted, "granted", "granted", true },
        { PermissionPolicy.Ask, PermissionAnswer.Denied, "denied", "denied", false },
        { PermissionPolicy.Ask, PermissionAnswer.DeniedDontAskAgain, "dont-ask", "dont-ask", false },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void The_policy_decides_the_answer(PermissionPolicy policy, PermissionAnswer? asked, string first, string second, bool grantedAfter)
    {
        var state = new PermissionState(policy);
        // A null answer leaves the Ask policy without a handler, which counts as a refusal and not
        // as an endless wait.
        if (asked is { } answer)
        {
            state.AskHandler = question => question.Answer(answer);
        }

        // The policy decides only when a request is made, so even Grant starts with nothing
        // granted.
        Assert.False(state.IsGranted(Storage));
        Assert.Equal(first, RequestOnce(state, Storage));
        Assert.Equal(second, RequestOnce(state, Storage));
        Assert.Equal(grantedAfter, state.IsGranted(Storage));
        Assert.False(state.IsGranted(Phone));
    }

    [Fact]
    public void Asked_permissions_are_answered_later_one_question_at_a_time_in_request_order()
    {
        var questions = new List<PermissionQuestion>();
        // The handler only stores the question, so it stays open after Request returns until the
        // test answers it.
        var state = new PermissionState(PermissionPolicy.Ask) { AskHandler = questions.Add };
        // Phone is settled beforehand, so the request below mixes one known answer with two that
        // need a question.
        state.Grant(Phone);
        var answers = new List<string>();

        Request(state, answers, Storage, Phone, Camera);

        // The known answer for Phone waits its turn behind the open question.
        Assert.Empty(answers);
        // Camera has not been asked yet: one question is open at a time.
        Assert.Equal(Storage, Assert.Single(questions).Permission);
        Assert.Same(questions[0], state.OpenQuestion);

        // This one call reports Storage, then the waiting answer for Phone, and raises the Camera
        // question before it returns.
        questions[0].Answer(PermissionAnswer.Denied);
        Assert.Equal([$"denied {Storage}", $"granted {Phone}"], answers);
        Assert.Equal(Camera, questions[^1].Permission);

        // A second request waits behind the first one's open question.
        Request(state, answers, Storage);
        // Still the questions for Storage and Camera: the new Storage request has not reached the
        // handler.
        Assert.Equal(2, questions.Count);
        // Answering Camera moves the queue on to the second Storage request, which is why
        // questions[2] exists on the next line.
        questions[1].Answer(PermissionAnswer.Granted);
        questions[2].Answer(PermissionAnswer.DeniedDontAskAgain);

        Assert.Equal([$"denied {Storage}", $"granted {Phone}", $"granted {Camera}", $"dont-ask {Storage}"], answers);
        Assert.Null(state.OpenQuestion);
        Assert.True(state.IsGranted(Camera));
        // The refusal for good is now remembered, so the answer comes at once and the question
        // count below stays at three.
        Assert.Equal("dont-ask", RequestOnce(state, Storage));
        Assert.Equal(3, questions.Count);
    }

    [Fact]
    public void Dont_ask_again_is_offered_from_the_second_question_for_a_permission_until_it_is_revoked()
    {
        var questions = new List<PermissionQuestion>();
        var state = new PermissionState(PermissionPolicy.Ask)
        {
            AskHandler = question =>
            {
                // Questions are collected here and AskedBefore is read only at the end, so each
                // one has to keep the value it had when raised.
                questions.Add(question);
                question.Answer(PermissionAnswer.Denied);
            },
        };

        RequestOnce(state, Storage);
        RequestOnce(state, Phone);
        RequestOnce(state, Storage);
        state.Revoke(Storage);
        RequestOnce(state, Storage);

        // In order: Storage is new, Phone is new and counted separately, Storage was asked before,
        // and Storage after Revoke counts as new again.
        Assert.Equal([false, false, true, false], questions.Select(q => q.AskedBefore));
    }

    [Fact]
    public void Grant_and_Revoke_set_the_state_directly()
    {
        var state = new PermissionState(PermissionPolicy.Ask)
        {
            AskHandler = question => question.Answer(PermissionAnswer.DeniedDontAskAgain),
        };
        Assert.Equal("dont-ask", RequestOnce(state, Storage));

        state.Grant(Storage);
        Assert.True(state.IsGranted(Storage));
        Assert.Equal("granted", RequestOnce(state, Storage));

        state.Revoke(Storage);
        Assert.False(state.IsGranted(Storage));
        state.AskHandler = question => question.Answer(PermissionAnswer.Denied);
        Assert.Equal("denied", RequestOnce(state, Storage));
    }

    [Fact]
    public void A_question_takes_one_valid_answer()
    {
        PermissionQuestion? asked = null;
        var state = new PermissionState(PermissionPolicy.Ask) { AskHandler = question => asked = question };
        var answers = new List<string>();
        Request(state, answers, Storage);

        // A value outside the enum is rejected without using up the question, so the valid answer
        // on the next line is still accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => asked!.Answer((PermissionAnswer)42));
        asked!.Answer(PermissionAnswer.Granted);
        // The first answer is final: the late refusal throws, runs no callback and leaves the
        // grant in place.
        Assert.Throws<InvalidOperationException>(() => asked.Answer(PermissionAnswer.Denied));

        Assert.Equal([$"granted {Storage}"], answers);
        Assert.True(asked.IsAnswered);
    }

    [Fact]
    public void A_failing_callback_or_asker_leaves_the_other_permissions_answered_and_its_error_comes_out()
    {
        var state = new PermissionState(PermissionPolicy.Ask)
        {
            AskHandler = question => throw new InvalidOperationException("asker fault"),
        };
        var denied = new List<string>();

        // A single error comes out as itself, not wrapped. The denied callback still runs, which
        // accounts for the first Storage entry in the list checked below.
        var error = Assert.Throws<InvalidOperationException>(() => state.Request([Storage], null, denied.Add, null));
        Assert.Equal("asker fault", error.Message);
        state.AskHandler = question => question.Answer(PermissionAnswer.Denied);
        // Both callbacks throw. The second permission must still be handled after the first fault,
        // and the two errors then come out together in request order.
        var errors = Assert.Throws<AggregateException>(() => state.Request([Storage, Phone], null, p =>
        {
            denied.Add(p);
            throw new FormatException(p);
        }, null));

        // The asker could not ask, so that one counts as refused; nothing is left waiting.
        Assert.Equal([Storage, Phone], errors.InnerExceptions.Select(e => e.Message));
        Assert.Equal([Storage, Storage, Phone], denied);
        Assert.Null(state.OpenQuestion);
        // The refusals so far were not for good, so Storage can be asked again and granted. This
        // also shows that the faults did not block later requests.
        state.AskHandler = question => question.Answer(PermissionAnswer.Granted);
        Assert.Equal("granted", RequestOnce(state, Storage));
    }

    [Fact]
    public void Callbacks_may_be_left_out()
    {
        var state = new PermissionState(PermissionPolicy.Grant);

        // The three nulls stand for the granted, denied and don't-ask callbacks. The answer is
        // recorded without them.
        state.Request(Storage, null, null, null);

        Assert.True(state.IsGranted(Storage));
    }

    [Fact]
    public void A_device_keeps_its_answers_across_starts_in_its_file()
    {
        using var folder = new TempFolder();
        var file = folder.File("permissions.txt");
        // The first run leaves one answer of each kind in the file: Storage granted, Camera
        // refused for good and Phone plainly refused.
        var first = new PermissionState(PermissionPolicy.Ask, file)
        {
            AskHandler = question => question.Answer(question.Permission == Storage ? PermissionAnswer.Granted : PermissionAnswer.DeniedDontAskAgain),
        };
        Assert.Equal(["granted", "dont-ask"], [RequestOnce(first, Storage), RequestOnce(first, Camera)]);
        first.AskHandler = question => question.Answer(PermissionAnswer.Denied);
        Assert.Equal("denied", RequestOnce(first, Phone));

        // The next start asks nothing again: granted and refused for good stand, and a plain refusal was asked before.
        var questions = new List<PermissionQuestion>();
        // This handler never answers, so RequestOnce can succeed below only if the answer was read
        // from the file.
        var next = new PermissionState(PermissionPolicy.Ask, file) { AskHandler = questions.Add };
        Assert.True(next.IsGranted(Storage));
        Assert.Equal(["granted", "dont-ask"], [RequestOnce(next, Storage), RequestOnce(next, Camera)]);
        // Requested directly because the question stays open, and RequestOnce would find no
        // callback.
        next.Request(Phone, null, null, null);
        Assert.True(Assert.Single(questions).AskedBefore);

        // A revocation has to reach the file too. The third state reads it under Deny, so a
        // leftover grant would be the only way to get true.
        next.Revoke(Storage);
        Assert.False(new PermissionState(PermissionPolicy.Deny, file).IsGranted(Storage));
    }

    [Fact]
    public void Answers_that_cannot_be_kept_are_reported_and_hold_for_the_run()
    {
        using var folder = new TempFolder();
        var problems = new List<string>();
        // A folder where the file should be: it cannot be replaced.
        var file = Directory.CreateDirectory(folder.File("permissions.txt")).FullName;

        // The third argument receives the report when the file cannot be written. The request
        // itself must not throw.
        var state = new PermissionState(PermissionPolicy.Grant, file, problems.Add);
        Assert.Equal("granted", RequestOnce(state, Storage));

        // The grant holds in memory for this run although it could not be stored.
        Assert.True(state.IsGranted(Storage));
        Assert.StartsWith($"cannot keep the permission answers in {file}: ", Assert.Single(problems));
        // GetFiles leaves out the blocking folder, so the list is empty unless the failed write
        // left a temporary file behind.
        Assert.Equal([], Directory.GetFiles(folder.Path));
    }
}
