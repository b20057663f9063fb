namespace Tidepool.Engine.Device;

/// <summary>
/// One permission put to the user by <see cref="PermissionState.AskHandler"/>. The asker shows it however it
/// likes and calls <see cref="Answer"/> once, now or on a later frame; the next question waits until then.
/// </summary>
public sealed class PermissionQuestion
{
    private readonly PermissionState _state;

    internal PermissionQuestion(PermissionState state, string permission, bool askedBefore, Action<PermissionAnswer> answered)
    {
        _state = state;
        Permission = permission;
        AskedBefore = askedBefore;
        Answered = answered;
    }

    /// <summary>The Android name of the permission, such as "android.permission.CAMERA".</summary>
    public string Permission { get; }

    /// <summary>True when the user was asked for this permission before, so "don't ask again" is offered.</summary>
    public bool AskedBefore { get; }

    public bool IsAnswered { get; internal set; }

    internal Action<PermissionAnswer> Answered { get; }

    /// <summary>Gives the user's answer: the permission state records it and calls the requester back.</summary>
    /// <exception cref="InvalidOperationException">The question was answered already.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The answer is not a member of <see cref="PermissionAnswer"/>.</exception>
    public void Answer(PermissionAnswer answer) => _state.Answer(this, answer);

    public override string ToString() => $"{Permission}{(IsAnswered ? " (answered)" : "")}";
}
