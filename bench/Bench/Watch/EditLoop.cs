namespace Tidepool.Bench.Watch;

/// <summary>
/// The edits the benchmark saves into the copy of game/, and the line the client logs once it runs the edited
/// version: the title from the string table, and the code's mark behind it.
/// </summary>
internal sealed class EditLoop(MirrorRepository mirror)
{
    private const string StringsFile = "game/content/Strings/enUS/GLOBAL.txt";
    private const string CodeFile = "game/GameLogic/FirstScreen/MainScreen.cs";
    private const string TitleKey = "GLOBAL_GAME_TITLE\t";
    // As the code logs its title: "{0}: title \"{1}\"".
    private const string TitleLogFormat = "title \\\"{1}\\\"";

    private string _title = "Tidepool";
    private int _strings;
    private int _code;

    public string ExpectedLine => $"[Scene] MainScreen: title \"{_title}\"" + (_code == 0 ? "" : $" (code {_code})");

    /// <summary>A new title in the English string table.</summary>
    public void EditString()
    {
        var next = $"Tidepool {++_strings}";
        mirror.Edit(StringsFile, $"{TitleKey}{_title}\n", $"{TitleKey}{next}\n");
        _title = next;
    }

    /// <summary>A new mark after the title in the code's log line.</summary>
    public void EditCode()
    {
        var from = _code == 0 ? TitleLogFormat : $"{TitleLogFormat} (code {_code})";
        mirror.Edit(CodeFile, from, $"{TitleLogFormat} (code {++_code})");
    }
}
