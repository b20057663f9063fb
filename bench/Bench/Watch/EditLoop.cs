using Tidepool.Tests.Shared;

namespace Tidepool.Bench.Watch;

/// <summary>
/// The edits the benchmark saves into the copy of game/, and the line the client logs once it runs the edited
/// version: the title from the string table, and the code's mark behind it (a texture shows in no line: its
/// version's line is the next one).
/// </summary>
internal sealed class EditLoop(MirrorRepository mirror)
{
    private const string StringsFile = "game/content/Strings/enUS/GLOBAL.txt";
    private const string CodeFile = "game/GameLogic/FirstScreen/MainScreen.cs";
    private const string TextureFile = "game/content/textures/tidepool.png";
    private const int TextureWidth = 16;
    private const int TextureHeight = 8;
    private const string TitleKey = "GLOBAL_GAME_TITLE\t";
    // As the code logs its title: "{0}: title \"{1}\"".
    private const string TitleLogFormat = "title \\\"{1}\\\"";

    private string _title = "Tidepool";
    private int _strings;
    private int _code;
    private uint _textures;

    public string ExpectedLine => $"[Scene] MainScreen: title \"{_title}\"" + (_code == 0 ? "" : $" (code {_code})");

    /// <summary>A new title in the English string table.</summary>
    public void EditString()
    {
        var next = $"Tidepool {++_strings}";
        mirror.Edit(StringsFile, $"{TitleKey}{_title}\n", $"{TitleKey}{next}\n");
        _title = next;
    }

    /// <summary>The game's sprite sheet in a new solid colour.</summary>
    public void EditTexture()
    {
        var colour = 0xff000000u | ((++_textures * 0x3f1f0fu) & 0xffffffu);
        File.WriteAllBytes(mirror.Combine(TextureFile), PngFiles.Rgba(TextureWidth, TextureHeight, (_, _) => colour));
    }

    /// <summary>A new mark after the title in the code's log line.</summary>
    public void EditCode()
    {
        var from = _code == 0 ? TitleLogFormat : $"{TitleLogFormat} (code {_code})";
        mirror.Edit(CodeFile, from, $"{TitleLogFormat} (code {++_code})");
    }
}
