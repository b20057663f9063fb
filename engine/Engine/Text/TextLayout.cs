namespace Tidepool.Engine.Text;

/// <summary>
/// Text laid out in a box: lines broken at newlines and, when wrapping, at break opportunities; each
/// character placed with the pen advancing by its face's advance. Keep one per text element and call
/// <see cref="Update"/> every frame: it recomputes only when an input changed and reuses its buffers.
/// </summary>
public sealed class TextLayout
{
    private string? _text;
    private TextStyle _style;
    private float _boxWidth;
    private float _boxHeight;

    private Character[] _characters = [];
    private PlacedGlyph[] _glyphs = [];
    private Line[] _lines = new Line[4];
    private int _glyphCount;

    /// <summary>The placed characters, in text order; line breaks and spaces at wrap points are left out.</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    public int LineCount { get; private set; }

    /// <summary>Width of the widest line, trailing spaces not counted.</summary>
    public float Width { get; private set; }

    /// <summary>From the first line's ascent to the last line's descent.</summary>
    public float Height { get; private set; }

    /// <summary>Lays the text out unless these are the inputs of the last call; returns whether it did.</summary>
    public bool Update(string text, in TextStyle style, float boxWidth, float boxHeight)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style.Fonts);
        if (_text is not null && string.Equals(text, _text, StringComparison.Ordinal) && style == _style
            && boxWidth.Equals(_boxWidth) && boxHeight.Equals(_boxHeight))
        {
            return false;
        }
        _text = text;
        _style = style;
        _boxWidth = boxWidth;
        _boxHeight = boxHeight;

        int count = ReadCharacters(text, style);
        BreakLines(count, style.Wrap ? boxWidth : float.PositiveInfinity);
        PlaceGlyphs(style, boxWidth, boxHeight);
        return true;
    }

    private int ReadCharacters(string text, in TextStyle style)
    {
        if (_characters.Length < text.Length)
        {
            int capacity = Math.Max(text.Length, _characters.Length * 2);
            _characters = new Character[capacity];
            _glyphs = new PlacedGlyph[capacity];
        }
        bool cjkText = false;
        foreach (var rune in text.EnumerateRunes())
        {
            cjkText |= FontChain.IsCjk(rune.Value);
        }
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\r')
            {
                continue;
            }
            var face = style.Fonts.FaceFor(rune.Value, cjkText);
            var breakClass = LineBreaking.Classify(rune);
            float advance = breakClass == BreakClass.LineFeed ? 0f : face.Advance(rune.Value, style.PixelSize);
            _characters[count++] = new Character(rune.Value, face, advance, breakClass);
        }
        return count;
    }

    private void BreakLines(int count, float maxWidth)
    {
        LineCount = 0;
        if (count == 0)
        {
            return;
        }
        int paragraphStart = 0;
        for (int i = 0; i <= count; i++)
        {
            if (i == count || _characters[i].BreakClass == BreakClass.LineFeed)
            {
                BreakParagraph(paragraphStart, i, maxWidth);
                paragraphStart = i + 1;
            }
        }
    }

    /// <summary>
    /// Greedy breaking: a character that would pass <paramref name="maxWidth"/> ends the line at the last
    /// break opportunity. Spaces hang past the edge and are dropped where the line breaks; a run with no
    /// opportunity stays whole and overflows.
    /// </summary>
    private void BreakParagraph(int start, int end, float maxWidth)
    {
        int lineStart = start;
        float pen = 0f;
        int breakAt = -1;
        float widthAtBreak = 0f;
        for (int i = start; i < end; i++)
        {
            ref readonly var character = ref _characters[i];
            if (i > lineStart)
            {
                var before = _characters[i - 1].BreakClass;
                bool startsSpaces = character.BreakClass == BreakClass.Space && before != BreakClass.Space;
                bool canBreak = before != BreakClass.Space && character.BreakClass != BreakClass.Space
                    && LineBreaking.CanBreakBetween(before, character.BreakClass);
                if (startsSpaces || canBreak)
                {
                    breakAt = i;
                    widthAtBreak = pen;
                }
            }
            if (character.BreakClass != BreakClass.Space && pen + character.Advance > maxWidth && breakAt > lineStart)
            {
                AddLine(lineStart, breakAt, widthAtBreak);
                lineStart = breakAt;
                while (_characters[lineStart].BreakClass == BreakClass.Space)
                {
                    lineStart++;
                }
                pen = 0f;
                for (int j = lineStart; j < i; j++)
                {
                    pen += _characters[j].Advance;
                }
                breakAt = -1;
            }
            pen += character.Advance;
        }

        int lineEnd = end;
        while (lineEnd > lineStart && _characters[lineEnd - 1].BreakClass == BreakClass.Space)
        {
            lineEnd--;
            pen -= _characters[lineEnd].Advance;
        }
        AddLine(lineStart, lineEnd, pen);
    }

    private void AddLine(int start, int end, float width)
    {
        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }
        _lines[LineCount++] = new Line(start, end, width);
    }

    private void PlaceGlyphs(in TextStyle style, float boxWidth, float boxHeight)
    {
        var primary = style.Fonts.Primary;
        float ascent = primary.Ascent(style.PixelSize);
        float pitch = primary.LineHeight(style.PixelSize) * style.LineSpacing;
        Width = 0f;
        Height = LineCount == 0 ? 0f : ((LineCount - 1) * pitch) + ascent + primary.Descent(style.PixelSize);
        for (int i = 0; i < LineCount; i++)
        {
            Width = Math.Max(Width, _lines[i].Width);
        }

        var (horizontal, vertical) = Fractions(style.Alignment);
        float top = (boxHeight - Height) * vertical;
        _glyphCount = 0;
        for (int i = 0; i < LineCount; i++)
        {
            ref readonly var line = ref _lines[i];
            float x = (boxWidth - line.Width) * horizontal;
            float baseline = top + ascent + (i * pitch);
            for (int c = line.Start; c < line.End; c++)
            {
                ref readonly var character = ref _characters[c];
                _glyphs[_glyphCount++] = new PlacedGlyph(character.Codepoint, character.Face, x, baseline);
                x += character.Advance;
            }
        }
    }

    /// <summary>How much of the free space lies left of and above the text.</summary>
    private static (float Horizontal, float Vertical) Fractions(TextAlignment alignment)
    {
        int index = (int)alignment;
        return (index % 3 * 0.5f, index / 3 * 0.5f);
    }

    private readonly record struct Character(int Codepoint, FontFace Face, float Advance, BreakClass BreakClass);

    private readonly record struct Line(int Start, int End, float Width);
}
