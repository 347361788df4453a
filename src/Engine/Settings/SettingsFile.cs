using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stickbrawl.Engine;

internal enum SettingKind : byte
{
    Int,
    Float,
    String,
}

internal readonly struct SettingValue
{
    public readonly SettingKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    SettingValue(SettingKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static SettingValue OfInt(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue OfFloat(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue OfString(string value) => new(SettingKind.String, 0, 0f, value);

    /// <summary>Same kind and same value; floats compare by bits so NaN and -0 count as what they are.</summary>
    public bool SameAs(SettingValue other) =>
        Kind == other.Kind && Kind switch
        {
            SettingKind.Int => Int == other.Int,
            SettingKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
}

/// <summary>
/// The text of settings.json: a format version and one object per value kind, keys in ordinal order so
/// the file only changes where a value did.
/// <code>
/// { "version": 1, "int": { "UserCoin": 250 }, "float": { "DailyMissionProgress0": 3.5 }, "string": { "MissionDay": "18:12:2026" } }
/// </code>
/// JSON has no NaN or infinities; those floats are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class SettingsFile
{
    public const int Version = 1;

    const string VersionName = "version";
    const string IntName = "int";
    const string FloatName = "float";
    const string StringName = "string";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Readable text in the file; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The table's keys in the order the file lists them.</summary>
    public static void SortKeys(Dictionary<string, SettingValue> table, List<string> sortedKeys)
    {
        sortedKeys.Clear();
        sortedKeys.AddRange(table.Keys);
        // Sorting by an IComparer makes a delegate of its Compare on every call; this one is made once.
        sortedKeys.Sort(OrdinalOrder);
    }

    static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    /// <summary>
    /// Writes with <paramref name="writer"/>, made on the first call and reused after, so a save allocates nothing;
    /// <paramref name="sortedKeys"/> holds every key of <paramref name="table"/>, as <see cref="SortKeys"/> orders them.
    /// </summary>
    public static void Write(IBufferWriter<byte> output, Dictionary<string, SettingValue> table, List<string> sortedKeys, ref Utf8JsonWriter? writer)
    {
        if (writer is null)
            writer = new Utf8JsonWriter(output, WriterOptions);
        else
            writer.Reset(output);
        var w = writer;
        w.WriteStartObject();
        w.WriteNumber(VersionName, Version);
        WriteSection(w, IntName, SettingKind.Int, table, sortedKeys);
        WriteSection(w, FloatName, SettingKind.Float, table, sortedKeys);
        WriteSection(w, StringName, SettingKind.String, table, sortedKeys);
        w.WriteEndObject();
        w.Flush();
        output.Write("\n"u8);
    }

    static void WriteSection(Utf8JsonWriter w, string name, SettingKind kind, Dictionary<string, SettingValue> table, List<string> sortedKeys)
    {
        w.WriteStartObject(name);
        foreach (var key in sortedKeys)
        {
            var v = table[key];
            if (v.Kind != kind)
                continue;
            switch (kind)
            {
                case SettingKind.Int:
                    w.WriteNumber(key, v.Int);
                    break;
                case SettingKind.Float:
                    if (float.IsFinite(v.Float))
                        w.WriteNumber(key, v.Float);
                    else
                        w.WriteString(key, float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    w.WriteString(key, v.Text);
                    break;
            }
        }
        w.WriteEndObject();
    }

    public enum ReadResult
    {
        Ok,
        Invalid,
        NewerVersion,
    }

    static readonly JsonReaderOptions ReaderOptions = new()
    {
        // A file edited by hand may carry comments and trailing commas; neither hides a value.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// Parses the whole file into <paramref name="table"/>. A value of the wrong kind or out of range is repaired on its
    /// own (converted, clamped or left out so its default applies) and each repair is added to <paramref name="repairs"/>;
    /// only a file that is not a JSON object at all fails, and then the table is left empty and <paramref name="problem"/>
    /// says why.
    /// </summary>
    public static ReadResult Read(ReadOnlySpan<byte> bytes, Dictionary<string, SettingValue> table, List<string> repairs, out string problem, out int version)
    {
        table.Clear();
        version = 0;
        int repairsBefore = repairs.Count;
        try
        {
            var result = Parse(bytes, table, repairs, out problem, out version);
            if (result != ReadResult.Ok)
            {
                table.Clear();
                repairs.RemoveRange(repairsBefore, repairs.Count - repairsBefore);
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Broken syntax: nothing after the break can be trusted, and what came before may be half a file.
            table.Clear();
            repairs.RemoveRange(repairsBefore, repairs.Count - repairsBefore);
            problem = e.Message;
            return ReadResult.Invalid;
        }
    }

    static ReadResult Parse(ReadOnlySpan<byte> bytes, Dictionary<string, SettingValue> table, List<string> repairs, out string problem, out int version)
    {
        version = 0;
        // Editors on some systems put a byte order mark in front of UTF-8.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];

        var r = new Utf8JsonReader(bytes, ReaderOptions);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
            return Fail("the file is not a JSON object", out problem);

        bool sawVersion = false;
        while (true)
        {
            if (!r.Read())
                return Fail("the file ends inside the top-level object", out problem);
            if (r.TokenType == JsonTokenType.EndObject)
                break;
            var name = TryName(ref r);
            if (!r.Read())
                return Fail($"the file ends after \"{name}\"", out problem);

            switch (name)
            {
                case VersionName:
                    sawVersion = true;
                    if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) && v >= 1)
                    {
                        version = v;
                        if (version > Version)
                        {
                            problem = $"it has format version {version}, newer than this build reads ({Version})";
                            return ReadResult.NewerVersion;
                        }
                    }
                    else
                    {
                        r.Skip();
                        version = Version;
                        repairs.Add($"\"version\" is not a positive whole number; read as version {Version}");
                    }
                    break;
                case IntName:
                case FloatName:
                case StringName:
                    var kind = name == IntName ? SettingKind.Int : name == FloatName ? SettingKind.Float : SettingKind.String;
                    if (!ReadSection(ref r, kind, name, table, repairs, out problem))
                        return ReadResult.Invalid;
                    break;
                default:
                    // Fields this build does not know are left for the build that wrote them.
                    r.Skip();
                    break;
            }
        }
        if (!sawVersion)
        {
            version = Version;
            repairs.Add($"\"version\" is missing; read as version {Version}");
        }
        if (HasMoreAfterTheObject(ref r))
            repairs.Add("text after the settings object is ignored");
        problem = "";
        return ReadResult.Ok;
    }

    static bool HasMoreAfterTheObject(ref Utf8JsonReader r)
    {
        try
        {
            return r.Read();
        }
        catch (JsonException)
        {
            return true;
        }
    }

    /// <summary>A property name; one that is not valid UTF-8 reads as a name no key has.</summary>
    static string TryName(ref Utf8JsonReader r)
    {
        try
        {
            return r.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return "\uFFFD";
        }
    }

    static bool ReadSection(ref Utf8JsonReader r, SettingKind kind, string section, Dictionary<string, SettingValue> table, List<string> repairs, out string problem)
    {
        problem = "";
        if (r.TokenType != JsonTokenType.StartObject)
        {
            r.Skip();
            repairs.Add($"\"{section}\" is not an object; its values are left out");
            return true;
        }
        while (true)
        {
            if (!r.Read())
                return Bad($"the file ends inside \"{section}\"", out problem);
            if (r.TokenType == JsonTokenType.EndObject)
                return true;
            var key = TryName(ref r);
            if (!r.Read())
                return Bad($"the file ends after \"{section}\".\"{key}\"", out problem);
            var outcome = ReadValue(ref r, kind, out var value);
            if (outcome == ValueOutcome.Dropped)
            {
                table.Remove(key);
                repairs.Add($"\"{section}\".\"{key}\" is not a {KindText(kind)}; it is left out and reads as its default");
                continue;
            }
            if (outcome == ValueOutcome.Converted)
                repairs.Add($"\"{section}\".\"{key}\" is not a {KindText(kind)}; read as {Describe(value)}");
            table[key] = value;
        }
    }

    enum ValueOutcome
    {
        Exact,
        Converted,
        Dropped,
    }

    static ValueOutcome ReadValue(ref Utf8JsonReader r, SettingKind kind, out SettingValue value)
    {
        value = default;
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                r.Skip();
                return ValueOutcome.Dropped;
            case JsonTokenType.Number:
                if (kind == SettingKind.Int && r.TryGetInt32(out int i))
                    return Set(SettingValue.OfInt(i), ValueOutcome.Exact, out value);
                if (kind == SettingKind.Float && r.TryGetSingle(out float f) && float.IsFinite(f))
                    return Set(SettingValue.OfFloat(f), ValueOutcome.Exact, out value);
                return kind == SettingKind.String ? ValueOutcome.Dropped : FromNumber(NumberOf(ref r), kind, out value);
            case JsonTokenType.String:
                string text;
                try
                {
                    text = r.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return ValueOutcome.Dropped; // not valid UTF-8
                }
                if (kind == SettingKind.String)
                    return Set(SettingValue.OfString(text), ValueOutcome.Exact, out value);
                if (kind == SettingKind.Float)
                {
                    float special;
                    if (text == "NaN")
                        special = float.NaN;
                    else if (text == "Infinity")
                        special = float.PositiveInfinity;
                    else if (text == "-Infinity")
                        special = float.NegativeInfinity;
                    else
                        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double fd) && double.IsFinite(fd)
                            ? FromNumber(fd, kind, out value)
                            : ValueOutcome.Dropped;
                    return Set(SettingValue.OfFloat(special), ValueOutcome.Exact, out value);
                }
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
                    ? FromNumber(d, kind, out value)
                    : ValueOutcome.Dropped;
            default:
                // true, false, null
                return ValueOutcome.Dropped;
        }
    }

    static ValueOutcome Set(SettingValue v, ValueOutcome outcome, out SettingValue value)
    {
        value = v;
        return outcome;
    }

    /// <summary>The number as a double; one too large for a double keeps its sign as an infinity.</summary>
    static double NumberOf(ref Utf8JsonReader r)
    {
        if (r.TryGetDouble(out double d))
            return d;
        var raw = r.HasValueSequence ? r.ValueSequence.FirstSpan : r.ValueSpan;
        return raw.Length > 0 && raw[0] == (byte)'-' ? double.NegativeInfinity : double.PositiveInfinity;
    }

    /// <summary>A number for an integer or float key: whole numbers rounded half to even, clamped to the kind's range.</summary>
    static ValueOutcome FromNumber(double d, SettingKind kind, out SettingValue value)
    {
        value = default;
        if (double.IsNaN(d))
            return ValueOutcome.Dropped;
        if (kind == SettingKind.Int)
        {
            double rounded = Math.Round(d, MidpointRounding.ToEven);
            value = SettingValue.OfInt(rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded);
            return ValueOutcome.Converted;
        }
        value = SettingValue.OfFloat((float)Math.Clamp(d, -float.MaxValue, float.MaxValue));
        return ValueOutcome.Converted;
    }

    static string Describe(SettingValue v) => v.Kind switch
    {
        SettingKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => v.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => "text",
    };

    static string KindText(SettingKind kind) => kind switch
    {
        SettingKind.Int => "32-bit integer",
        SettingKind.Float => "32-bit float",
        _ => "string",
    };

    static bool Bad(string why, out string problem)
    {
        problem = why;
        return false;
    }

    static ReadResult Fail(string why, out string problem)
    {
        problem = why;
        return ReadResult.Invalid;
    }
}
