namespace Tidepool.Engine.Text;

/// <summary>
/// Faces tried in order for each character: the first face that has a glyph draws it, and the first face
/// draws characters none of them has. Lines take their metrics from the first face. One exception: the
/// ellipsis of a CJK face sits at mid-height, as Chinese and Japanese set it, so a text without CJK
/// characters takes its ellipsis from the first face that has one and no CJK ideographs.
/// </summary>
public sealed class FontChain
{
    private const int Ellipsis = 0x2026;
    private const int FirstIdeograph = 0x4E00;

    private readonly FontFace[] _faces;
    private readonly FontFace? _latinEllipsis;

    public FontChain(params IEnumerable<FontFace> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        _faces = [.. faces];
        if (_faces.Length == 0)
        {
            throw new ArgumentException("A font chain needs at least one face.", nameof(faces));
        }
        foreach (var face in _faces)
        {
            ArgumentNullException.ThrowIfNull(face, nameof(faces));
        }
        _latinEllipsis = _faces.FirstOrDefault(face => face.HasGlyph(Ellipsis) && !face.HasGlyph(FirstIdeograph));
    }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The face whose line metrics the chain uses.</summary>
    public FontFace Primary => _faces[0];

    /// <param name="cjkText">Whether the text the character belongs to holds CJK characters (see <see cref="IsCjk"/>).</param>
    public FontFace FaceFor(int codepoint, bool cjkText)
    {
        if (codepoint == Ellipsis && !cjkText && _latinEllipsis is not null)
        {
            return _latinEllipsis;
        }
        foreach (var face in _faces)
        {
            if (face.HasGlyph(codepoint))
            {
                return face;
            }
        }
        return _faces[0];
    }

    /// <summary>Han ideographs, kana, Hangul and CJK punctuation.</summary>
    public static bool IsCjk(int codepoint) => codepoint is (>= 0x3000 and <= 0x30FF) or (>= 0x3400 and <= 0x4DBF)
        or (>= 0x4E00 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF);
}
