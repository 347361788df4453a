using System.Buffers;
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
        sortedKeys.Sort(StringComparer.Ordinal);
    }

    /// <summary>Writes with <paramref name="writer"/>, made on the first call and reused after, so a save allocates nothing.</summary>
    /// <param name="sortedKeys">Every key of <paramref name="table"/>, as <see cref="SortKeys"/> orders them.</param>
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

    /// <summary>Parses the whole file into <paramref name="table"/>; on failure the table is left empty and <paramref name="problem"/> says why.</summary>
    public static ReadResult Read(ReadOnlySpan<byte> bytes, Dictionary<string, SettingValue> table, out string problem, out int version)
    {
        table.Clear();
        version = 0;
        try
        {
            var result = Parse(bytes, table, out problem, out version);
            if (result != ReadResult.Ok)
                table.Clear();
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // JsonException: broken syntax; InvalidOperationException: a token of the wrong type or bad UTF-8 in a string.
            table.Clear();
            problem = e.Message;
            return ReadResult.Invalid;
        }
    }

    static ReadResult Parse(ReadOnlySpan<byte> bytes, Dictionary<string, SettingValue> table, out string problem, out int version)
    {
        version = 0;
        // Editors on some systems put a byte order mark in front of UTF-8.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];

        var r = new Utf8JsonReader(bytes, isFinalBlock: true, state: default);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
            return Fail("the file is not a JSON object", out problem);

        bool sawVersion = false;
        while (true)
        {
            if (!r.Read())
                return Fail("the file ends inside the top-level object", out problem);
            if (r.TokenType == JsonTokenType.EndObject)
                break;
            var name = r.GetString()!;
            if (!r.Read())
                return Fail($"the file ends after \"{name}\"", out problem);

            switch (name)
            {
                case VersionName:
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out version) || version < 1)
                        return Fail("\"version\" is not a positive whole number", out problem);
                    sawVersion = true;
                    if (version > Version)
                    {
                        problem = $"it has format version {version}, newer than this build reads ({Version})";
                        return ReadResult.NewerVersion;
                    }
                    break;
                case IntName:
                case FloatName:
                case StringName:
                    var kind = name == IntName ? SettingKind.Int : name == FloatName ? SettingKind.Float : SettingKind.String;
                    if (!ReadSection(ref r, kind, name, table, out problem))
                        return ReadResult.Invalid;
                    break;
                default:
                    // Fields this build does not know are left for the build that wrote them.
                    r.Skip();
                    break;
            }
        }
        if (r.Read())
            return Fail("there is more after the top-level object", out problem);
        if (!sawVersion)
            return Fail("\"version\" is missing", out problem);
        problem = "";
        return ReadResult.Ok;
    }

    static bool ReadSection(ref Utf8JsonReader r, SettingKind kind, string section, Dictionary<string, SettingValue> table, out string problem)
    {
        if (r.TokenType != JsonTokenType.StartObject)
            return Bad($"\"{section}\" is not an object", out problem);
        while (true)
        {
            if (!r.Read())
                return Bad($"the file ends inside \"{section}\"", out problem);
            if (r.TokenType == JsonTokenType.EndObject)
                break;
            var key = r.GetString()!;
            if (!r.Read())
                return Bad($"the file ends after \"{section}\".\"{key}\"", out problem);
            if (!TryReadValue(ref r, kind, out var value))
                return Bad($"\"{section}\".\"{key}\" is not a {KindText(kind)}", out problem);
            table[key] = value;
        }
        problem = "";
        return true;
    }

    static bool TryReadValue(ref Utf8JsonReader r, SettingKind kind, out SettingValue value)
    {
        value = default;
        switch (kind)
        {
            case SettingKind.Int:
                if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int i))
                    return false;
                value = SettingValue.OfInt(i);
                return true;
            case SettingKind.Float:
                if (r.TokenType == JsonTokenType.Number)
                {
                    if (!r.TryGetSingle(out float f) || !float.IsFinite(f))
                        return false;
                    value = SettingValue.OfFloat(f);
                    return true;
                }
                if (r.TokenType == JsonTokenType.String)
                {
                    float special;
                    if (r.ValueTextEquals("NaN"u8))
                        special = float.NaN;
                    else if (r.ValueTextEquals("Infinity"u8))
                        special = float.PositiveInfinity;
                    else if (r.ValueTextEquals("-Infinity"u8))
                        special = float.NegativeInfinity;
                    else
                        return false;
                    value = SettingValue.OfFloat(special);
                    return true;
                }
                return false;
            default:
                if (r.TokenType != JsonTokenType.String)
                    return false;
                value = SettingValue.OfString(r.GetString()!);
                return true;
        }
    }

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
