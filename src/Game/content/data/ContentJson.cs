using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Stickbrawl.Content.Data;

/// <summary>Reading the authored data files embedded in the game assembly: one message naming the file (and the place) when one cannot be read.</summary>
public static class ContentJson
{
    /// <summary>The text of content/data/<paramref name="fileName"/>.</summary>
    public static string ReadEmbedded(string fileName)
    {
        string resource = "content/data/" + fileName;
        using var stream = GameAssembly.Assembly.GetManifestResourceStream(resource)
            ?? throw new ContentDataException($"{fileName}: not embedded in the game assembly (resource '{resource}')");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The file's text as <typeparamref name="T"/>; malformed JSON or a null document names the file, the path and the line.</summary>
    public static T Deserialize<T>(string json, string fileName, JsonTypeInfo<T> info) where T : class
    {
        T? data;
        try
        {
            data = JsonSerializer.Deserialize(json, info);
        }
        catch (JsonException e)
        {
            string where = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
            string line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new ContentDataException($"{fileName}{where}{line}: {e.Message}", e);
        }
        return data ?? throw new ContentDataException($"{fileName}: the file holds nothing (null)");
    }
}
