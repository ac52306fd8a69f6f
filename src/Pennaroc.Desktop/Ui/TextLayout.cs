namespace Pennaroc.Desktop.Ui;

/// <summary>Horizontal advance of a character, in pixels at the font's own size.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>One laid-out line: a range of the text (UTF-16 indices) and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines: at '\n' always, and at spaces (or inside a word too long for a line) when wrapping.</summary>
public static class TextLayout
{
    /// <summary>The line spacing, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.18f;

    /// <summary>
    /// The largest font size from <paramref name="size"/> down to <paramref name="minSize"/> at which the text, wrapped
    /// to <paramref name="maxWidth"/>, is no taller than <paramref name="maxHeight"/> and splits no word. Leaves the
    /// lines of that size in <paramref name="lines"/>. Allocates nothing.
    /// </summary>
    public static float FitSize<TMetrics>(string text, float maxWidth, float maxHeight, TMetrics metrics, float baseSize, float size,
        float minSize, List<TextLine> lines) where TMetrics : IGlyphMetrics
    {
        while (true)
        {
            Layout(text, true, maxWidth, metrics, size / baseSize, lines);
            float block = size * LineSpacing * (lines.Count - 1) + size;
            if ((block <= maxHeight && !SplitsAWord(text, lines)) || size * 0.92f < minSize) return size;
            size *= 0.92f;
        }
    }

    /// <summary>A line ends inside a word: the word was too long for a line.</summary>
    private static bool SplitsAWord(string text, List<TextLine> lines)
    {
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            int end = lines[i].Start + lines[i].Length;
            if (end < text.Length && end > 0 && !char.IsWhiteSpace(text[end]) && !char.IsWhiteSpace(text[end - 1])) return true;
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first). Widths are advances × <paramref name="scale"/>; spaces at
    /// a wrapped line's end neither count nor start the next line. Allocates nothing.
    /// </summary>
    public static void Layout<TMetrics>(string text, bool wrap, float maxWidth, TMetrics metrics, float scale, List<TextLine> lines)
        where TMetrics : IGlyphMetrics
    {
        lines.Clear();
        int start = 0;
        float width = 0f;
        int lastSpace = -1;          // index of the last space on this line
        float widthAtSpace = 0f;     // line width before that space
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                lines.Add(new TextLine(start, TrimEnd(text, start, i) - start, width - TrailingWidth(text, start, i, metrics, scale)));
                i++;
                start = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            int cp = ch;
            int len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                len = 2;
            }
            if (ch == '\r') { i++; continue; }
            float adv = metrics.Advance(cp) * scale;
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
                width += adv;
                i++;
                continue;
            }
            if (wrap && width + adv > maxWidth && i > start)
            {
                if (lastSpace > start)
                {
                    lines.Add(new TextLine(start, TrimEnd(text, start, lastSpace) - start,
                        widthAtSpace - TrailingWidth(text, start, lastSpace, metrics, scale)));
                    int next = lastSpace + 1;
                    while (next < text.Length && text[next] == ' ') next++;
                    // Re-measure the carried-over part of the word.
                    width = 0f;
                    for (int k = next; k < i; k++) width += metrics.Advance(text[k]) * scale;
                    start = next;
                }
                else
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += adv;
            i += len;
        }
        if (start < text.Length || lines.Count == 0 || text.EndsWith('\n'))
            lines.Add(new TextLine(start, TrimEnd(text, start, text.Length) - start,
                width - TrailingWidth(text, start, text.Length, metrics, scale)));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        return end;
    }

    private static float TrailingWidth<TMetrics>(string text, int start, int end, TMetrics metrics, float scale) where TMetrics
        : IGlyphMetrics
    {
        float w = 0f;
        while (end > start && text[end - 1] == ' ') { w += metrics.Advance(' ') * scale; end--; }
        return w;
    }
}
