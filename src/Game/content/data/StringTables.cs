using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Stickbrawl.Content.Data;

/// <summary>
/// The string tables, one per language, read from content/data/strings.&lt;code&gt;.json (a flat object of key →
/// text) and checked together: every table has exactly the same keys, every key the game names, no empty text,
/// no key given twice, and the same {n} placeholders in every language, so switching language can never show
/// a blank label or make a format throw.
/// </summary>
public sealed class StringTables
{
    readonly Dictionary<string, string>[] tables;

    StringTables(string[] codes, string[] files, Dictionary<string, string>[] tables)
    {
        Codes = codes;
        Files = files;
        this.tables = tables;
        var names = new string[tables.Length];
        for (int i = 0; i < tables.Length; i++)
            names[i] = tables[i][TextKey.LanguageName];
        LanguageNames = names;
    }

    /// <summary>Language codes in selector order; index 0 is the default language.</summary>
    public IReadOnlyList<string> Codes { get; }

    /// <summary>The file each table came from, for messages.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>Each table's own language name, in selector order.</summary>
    public IReadOnlyList<string> LanguageNames { get; }

    public int Count => tables.Length;

    public static string FileName(string code) => "strings." + code + ".json";

    public bool TryGet(int language, string key, out string text) => tables[language].TryGetValue(key, out text!);

    public IReadOnlyCollection<string> Keys(int language) => tables[language].Keys;

    /// <summary>Text of <paramref name="key"/> in <paramref name="language"/> (an index below <see cref="Count"/>).</summary>
    /// <exception cref="KeyNotFoundException">The key is in no table: a key the load check did not know.</exception>
    public string Get(int language, string key)
    {
        if (tables[language].TryGetValue(key, out var text))
            return text;
        throw new KeyNotFoundException($"{Files[language]}: no text for '{key}' (add it to every strings.*.json)");
    }

    /// <summary>Reads and checks the tables of <paramref name="codes"/> from the game assembly.</summary>
    public static StringTables LoadEmbedded(IReadOnlyList<string> codes, IEnumerable<string> requiredKeys)
    {
        var sources = new (string, string)[codes.Count];
        for (int i = 0; i < codes.Count; i++)
            sources[i] = (FileName(codes[i]), ContentJson.ReadEmbedded(FileName(codes[i])));
        return Parse(codes, sources, requiredKeys);
    }

    /// <summary>Checks tables given as (file name, JSON text), one per code, in the same order.</summary>
    public static StringTables Parse(IReadOnlyList<string> codes, IReadOnlyList<(string file, string json)> sources, IEnumerable<string> requiredKeys)
    {
        ArgumentNullException.ThrowIfNull(codes);
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(requiredKeys);
        if (codes.Count == 0 || codes.Count != sources.Count)
            throw new ContentDataException($"string tables: {codes.Count} languages but {sources.Count} files");
        var files = new string[sources.Count];
        var tables = new Dictionary<string, string>[sources.Count];
        for (int i = 0; i < sources.Count; i++)
        {
            files[i] = sources[i].file;
            tables[i] = ReadFlat(sources[i].file, sources[i].json);
        }

        var required = new List<string>(requiredKeys);
        required.Add(TextKey.LanguageName);
        for (int i = 0; i < tables.Length; i++)
        {
            foreach (var key in required)
            {
                if (!tables[i].ContainsKey(key))
                    throw new ContentDataException($"{files[i]}: no text for '{key}', which the game shows");
            }
        }

        // Every table holds what the first does and nothing more, with the same placeholders.
        for (int i = 1; i < tables.Length; i++)
        {
            foreach (var key in tables[0].Keys)
            {
                if (!tables[i].TryGetValue(key, out var other))
                    throw new ContentDataException($"{files[i]}: no text for '{key}' ({files[0]} has one)");
                var a = Placeholders(files[0], key, tables[0][key]);
                var b = Placeholders(files[i], key, other);
                if (a != b)
                    throw new ContentDataException($"{files[i]}: '{key}' uses placeholders {Show(b)} but {files[0]} uses {Show(a)}");
            }
            foreach (var key in tables[i].Keys)
            {
                if (!tables[0].ContainsKey(key))
                    throw new ContentDataException($"{files[0]}: no text for '{key}' ({files[i]} has one)");
            }
        }
        if (tables.Length == 1)
        {
            foreach (var (key, text) in tables[0])
                Placeholders(files[0], key, text);
        }
        return new StringTables([.. codes], files, tables);
    }

    /// <summary>The keys a type declares as public string constants, except those named …Prefix or …Suffix.</summary>
    public static IEnumerable<string> KeysDeclaredBy([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.IsLiteral && f.FieldType == typeof(string) && !f.Name.EndsWith("Prefix", StringComparison.Ordinal) && !f.Name.EndsWith("Suffix", StringComparison.Ordinal))
                yield return (string)f.GetRawConstantValue()!;
        }
    }

    static Dictionary<string, string> ReadFlat(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            string line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new ContentDataException($"{file}{line}: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentDataException($"{file}: must be one object of key → text");
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new ContentDataException($"{file}: '{p.Name}' must be a text (got {p.Value.ValueKind})");
                var text = p.Value.GetString()!;
                if (string.IsNullOrWhiteSpace(text))
                    throw new ContentDataException($"{file}: '{p.Name}' is empty (a blank label)");
                if (!table.TryAdd(p.Name, text))
                    throw new ContentDataException($"{file}: '{p.Name}' is given twice");
            }
            return table;
        }
    }

    // A bit per placeholder index used; a text that is not a valid format is refused here, not when it is shown.
    static long Placeholders(string file, string key, string text)
    {
        long mask = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{')
            {
                if (i + 1 < text.Length && text[i + 1] == '{')
                {
                    i++;
                    continue;
                }
                int end = text.IndexOf('}', i + 1);
                var inner = end < 0 ? "" : text[(i + 1)..end];
                int colon = inner.IndexOfAny([',', ':']);
                var number = colon < 0 ? inner : inner[..colon];
                if (end < 0 || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 9)
                    throw new ContentDataException($"{file}: '{key}' has a broken placeholder in \"{text}\" (write {{0}} … {{9}}, and {{{{ for a brace)");
                mask |= 1L << n;
                i = end;
            }
            else if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}')
                {
                    i++;
                    continue;
                }
                throw new ContentDataException($"{file}: '{key}' has a lone '}}' in \"{text}\" (write }}}} for a brace)");
            }
        }
        return mask;
    }

    static string Show(long mask)
    {
        var parts = new List<string>();
        for (int n = 0; n < 10; n++)
        {
            if ((mask & (1L << n)) != 0)
                parts.Add("{" + n.ToString(CultureInfo.InvariantCulture) + "}");
        }
        return parts.Count == 0 ? "none" : string.Join(" ", parts);
    }
}
