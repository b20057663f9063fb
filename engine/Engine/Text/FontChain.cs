namespace Tidepool.Engine.Text;

/// <summary>
/// Faces tried in order for each character: the first face that has a glyph draws it, and the first face
/// draws characters none of them has. Lines take their metrics from the first face.
/// </summary>
public sealed class FontChain
{
    private readonly FontFace[] _faces;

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
    }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The face whose line metrics the chain uses.</summary>
    public FontFace Primary => _faces[0];

    public FontFace FaceFor(int codepoint)
    {
        foreach (var face in _faces)
        {
            if (face.HasGlyph(codepoint))
            {
                return face;
            }
        }
        return _faces[0];
    }
}
