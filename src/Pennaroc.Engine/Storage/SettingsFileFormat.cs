using System.Globalization;
using System.Text;

namespace Pennaroc.Engine.Storage;

/// <summary>One stored value: a text when <see cref="Text"/> is set, else an int.</summary>
internal readonly struct StoredValue
{
    public readonly string? Text;
    public readonly int Int;

    public StoredValue(int value) { Text = null; Int = value; }
    public StoredValue(string text) { Text = text; Int = 0; }

    public bool IsText => Text != null;
}

/// <summary>
/// The settings file: a header line, one "key TAB kind TAB value" line per entry sorted by key, and an end line
/// carrying the entry count. A file cut at a line boundary lacks the end line and is caught by that; a count that
/// disagrees with a file whose every line parses is a hand edit, read as it stands. Keys and texts are escaped so the
/// file stays one entry per line and any string round-trips.
/// </summary>
internal static class SettingsFileFormat
{
    public const string Header = "# pennaroc settings v1";
    public const string EndPrefix = "# end ";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void Write(StringBuilder sb, ReadOnlySpan<KeyValuePair<string, StoredValue>> sortedEntries)
    {
        Span<char> number = stackalloc char[16];
        sb.Append(Header).Append('\n');
        foreach (var entry in sortedEntries)
        {
            AppendEscaped(sb, entry.Key);
            if (entry.Value.Text is { } text)
            {
                sb.Append("\ts\t");
                AppendEscaped(sb, text);
            }
            else
            {
                entry.Value.Int.TryFormat(number, out int written, default, CultureInfo.InvariantCulture);
                sb.Append("\ti\t").Append(number[..written]);
            }
            sb.Append('\n');
        }
        sortedEntries.Length.TryFormat(number, out int n, default, CultureInfo.InvariantCulture);
        sb.Append(EndPrefix).Append(number[..n]).Append('\n');
    }

    public static byte[] Encode(StringBuilder sb) => StrictUtf8.GetBytes(sb.ToString());

    /// <summary>Parses a whole file; on failure <paramref name="problem"/> says what is wrong and where.</summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, StoredValue> into, out string problem) =>
        TryParse(bytes, into, out problem, out _);

    /// <summary>
    /// As above; <paramref name="note"/> is set (else "") when the file is good but its end line counts a different
    /// number of entries: a hand edit that added or removed a line. Every line parsed and the end line is there, so
    /// nothing was cut off; the next save writes the right count.
    /// </summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, StoredValue> into, out string problem, out string note)
    {
        note = "";
        if (bytes.Length == 0) { problem = "the file is empty"; return false; }
        // A text editor may have saved it with a byte-order mark; that is still our file.
        // Compared byte by byte: the fuzzing build's instrumentation does not keep u8 literals intact.
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        string text;
        try { text = StrictUtf8.GetString(bytes, skip, bytes.Length - skip); }
        catch (DecoderFallbackException) { problem = "the file is not valid UTF-8 text"; return false; }

        if (text.Length == 0) { problem = "the file is empty"; return false; }
        // Every line we write ends in a newline, so a missing one means the write was cut short.
        if (text[^1] != '\n') { problem = "the last line is incomplete"; return false; }

        string[] lines = text.Split('\n');
        int last = lines.Length - 2; // lines[^1] is the empty piece after the final newline
        if (TrimCr(lines[0]) != Header) { problem = "the first line is not the expected header"; return false; }
        if (last < 1) { problem = "the end line is missing"; return false; }

        for (int i = 1; i < last; i++)
        {
            if (!TryParseEntry(TrimCr(lines[i]), into, out problem)) { problem = $"line {i + 1}: {problem}"; return false; }
        }

        string end = TrimCr(lines[last]);
        if (!end.StartsWith(EndPrefix, StringComparison.Ordinal)
            || !int.TryParse(end.AsSpan(EndPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int count))
        {
            problem = $"line {last + 1}: the end line is missing";
            return false;
        }
        if (count != into.Count)
            note = $"the end line counts {count} entries but the file holds {into.Count} (edited by hand?); all {into.Count} are read";
        problem = "";
        return true;
    }

    // Tolerates a file someone saved with Windows line ends; a real CR inside a value is always escaped.
    private static string TrimCr(string line) => line.Length > 0 && line[^1] == '\r' ? line[..^1] : line;

    private static bool TryParseEntry(string line, Dictionary<string, StoredValue> into, out string problem)
    {
        int tab1 = line.IndexOf('\t');
        int tab2 = tab1 < 0 ? -1 : line.IndexOf('\t', tab1 + 1);
        if (tab2 < 0 || line.IndexOf('\t', tab2 + 1) >= 0) { problem = "expected key, kind and value separated by tabs"; return false; }
        if (!TryUnescape(line.AsSpan(0, tab1), out string key)) { problem = "bad escape in the key"; return false; }
        ReadOnlySpan<char> kind = line.AsSpan(tab1 + 1, tab2 - tab1 - 1);
        ReadOnlySpan<char> raw = line.AsSpan(tab2 + 1);
        StoredValue value;
        if (kind is "i")
        {
            if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture,
                out int v)) { problem = "not a 32-bit integer"; return false; }
            value = new StoredValue(v);
        }
        else if (kind is "s")
        {
            if (!TryUnescape(raw, out string s)) { problem = "bad escape in the text"; return false; }
            value = new StoredValue(s);
        }
        else
        {
            problem = "unknown kind (expected i or s)";
            return false;
        }
        if (!into.TryAdd(key, value)) { problem = "the key appears twice"; return false; }
        problem = "";
        return true;
    }

    internal static void AppendEscaped(StringBuilder sb, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); continue;
                case '\t': sb.Append("\\t"); continue;
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(c).Append(s[i + 1]);
                i++;
            }
            else if (c < ' ' || c == '\u007f' || char.IsSurrogate(c))
            {
                // Control characters would make the file awkward to read; a lone surrogate cannot be stored as UTF-8.
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
    }

    internal static bool TryUnescape(ReadOnlySpan<char> s, out string result)
    {
        if (s.IndexOf('\\') < 0)
        {
            result = s.ToString();
            return !ContainsControl(s);
        }
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c < ' ') { result = ""; return false; }
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) { result = ""; return false; }
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length
                        || !ushort.TryParse(s.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture,
                            out ushort code))
                    {
                        result = "";
                        return false;
                    }
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: result = ""; return false;
            }
        }
        result = sb.ToString();
        return true;
    }

    private static bool ContainsControl(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (c < ' ') return true;
        return false;
    }
}
