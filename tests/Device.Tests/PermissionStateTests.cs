/*
 * Checks how PermissionState answers requests under each policy when the ask handler returns its
 * answer directly. RequestOnce turns the callback that ran into a short word, which the tests
 * compare over repeated requests. The states here are built without a file, so each test starts
 * with no earlier answers.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests;

public class PermissionStateTests
{
    private const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";
    private const string Phone = "android.permission.READ_PHONE_STATE";

    /// <summary>Requests the permission and gives the name of the one callback that ran.</summary>
    private static string RequestOnce(PermissionState state, string permission)
    {
        var answers = new List<string>();
        state.Request(
            permission,
            p => answers.Add($"granted {p}"),
            p => answers.Add($"denied {p}"),
            p => answers.Add($"dont-ask {p}"));
        // Single fails when no callback or more than one ran. The first word is the outcome:
        // "dont-ask android.permission.CAMERA" gives "dont-ask".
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
        // A null answer leaves AskHandler unset, and the Ask policy then ends in a refusal.
        if (asked is { } answer)
        {
            state.AskHandler = _ => answer;
        }

        // Even the Grant policy gives nothing until the permission is requested.
        Assert.False(state.IsGranted(Storage));
        Assert.Equal(first, RequestOnce(state, Storage));
        Assert.Equal(second, RequestOnce(state, Storage));
        Assert.Equal(grantedAfter, state.IsGranted(Storage));
        // Storage was the only permission requested, so its answer must not spread to Phone.
        Assert.False(state.IsGranted(Phone));
    }

    [Fact]
    public void The_asker_is_asked_per_permission_until_it_grants_or_says_dont_ask_again()
    {
        var asked = new List<string>();
        // Three answers serve five requests: a fourth question would make Dequeue throw on the
        // empty queue.
        var answers = new Queue<PermissionAnswer>([PermissionAnswer.Denied, PermissionAnswer.Granted, PermissionAnswer.DeniedDontAskAgain]);
        var state = new PermissionState(PermissionPolicy.Ask)
        {
            AskHandler = p =>
            {
                asked.Add(p);
                return answers.Dequeue();
            },
        };

        Assert.Equal("denied", RequestOnce(state, Storage));
        Assert.Equal("granted", RequestOnce(state, Storage));
        Assert.Equal("granted", RequestOnce(state, Storage));
        Assert.Equal("dont-ask", RequestOnce(state, Phone));
        Assert.Equal("dont-ask", RequestOnce(state, Phone));

        // Storage is asked twice because a plain refusal does not settle it. The third Storage
        // request and the second Phone request are answered from memory.
        Assert.Equal([Storage, Storage, Phone], asked);
    }

    [Fact]
    public void Grant_and_Revoke_set_the_state_directly()
    {
        var state = new PermissionState(PermissionPolicy.Ask)
        {
            AskHandler = _ => PermissionAnswer.DeniedDontAskAgain,
        };
        Assert.Equal("dont-ask", RequestOnce(state, Storage));

        // A direct grant overrides the earlier refusal for good, and the next request reports it
        // without needing the handler.
        state.Grant(Storage);
        Assert.True(state.IsGranted(Storage));
        Assert.Equal("granted", RequestOnce(state, Storage));

        state.Revoke(Storage);
        Assert.False(state.IsGranted(Storage));
        // The handler now gives a different answer, so "denied" proves that a new question was
        // asked. A remembered refusal would still give "dont-ask".
        state.AskHandler = _ => PermissionAnswer.Denied;
        Assert.Equal("denied", RequestOnce(state, Storage));
    }

    [Fact]
    public void Callbacks_may_be_left_out()
    {
        var state = new PermissionState(PermissionPolicy.Grant);

        state.Request(Storage, null, null, null);

        // The grant is recorded even though there is no callback to tell.
        Assert.True(state.IsGranted(Storage));
    }
}
