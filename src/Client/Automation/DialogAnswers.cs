using Orvik;

namespace Tidepool.Client.Automation;

/// <summary>
/// Which button the boot's dialog gets, read from --answer-dialog: "confirm" or "cancel" for every dialog, or a
/// comma-separated list of EVENT=confirm|cancel for some events only (a dialog of another event is left alone).
/// </summary>
internal sealed record DialogAnswers(bool? Always, IReadOnlyDictionary<VersionCheckEvent, bool> ByEvent)
{
    /// <returns>True for confirm, false for cancel, none when the dialog is not to be answered.</returns>
    public bool? For(VersionCheckEvent dialogEvent) => ByEvent.TryGetValue(dialogEvent, out var confirm) ? confirm : Always;

    /// <exception cref="FormatException">The text names an unknown event or answer.</exception>
    public static DialogAnswers Parse(string text)
    {
        bool? always = null;
        var byEvent = new Dictionary<VersionCheckEvent, bool>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var equals = part.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0)
            {
                always = Answer(part);
                continue;
            }
            var name = part[..equals];
            if (!Enum.TryParse<VersionCheckEvent>(name, ignoreCase: false, out var dialogEvent) || !Enum.IsDefined(dialogEvent) || int.TryParse(name, out _))
            {
                throw new FormatException($"--answer-dialog: no dialog event is called \"{name}\"");
            }
            byEvent[dialogEvent] = Answer(part[(equals + 1)..]);
        }
        return new DialogAnswers(always, byEvent);
    }

    private static bool Answer(string text) => text switch
    {
        "confirm" => true,
        "cancel" => false,
        _ => throw new FormatException($"--answer-dialog takes confirm, cancel or EVENT=confirm|cancel, not \"{text}\""),
    };
}
