using Tidepool.Engine.Text;

namespace Tidepool.Engine.UI;

/// <summary>
/// Adds its fonts to the interface's fallback fonts, which every text tries for characters its own font lacks.
/// The fonts stay after this component goes, so texts in later scenes keep them.
/// </summary>
public sealed class FontFallbacks : Component
{
    private List<FontFace> _fonts = [];

    public List<FontFace> Fonts
    {
        get => _fonts;
        set
        {
            _fonts = value ?? [];
            if (IsActiveAndEnabled)
            {
                AddToInterface();
            }
        }
    }

    protected internal override void OnEnable() => AddToInterface();

    // Scene documents may fill the list after the component was enabled.
    protected internal override void OnStart() => AddToInterface();

    private void AddToInterface()
    {
        foreach (var font in _fonts)
        {
            if (font is not null)
            {
                Player.Interface.AddFallbackFont(font);
            }
        }
    }
}
