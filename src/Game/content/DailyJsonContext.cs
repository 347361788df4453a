using System.Text.Json.Serialization;

namespace Stickbrawl;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = false)]
[JsonSerializable(typeof(DailyData))]
internal sealed partial class DailyJsonContext : JsonSerializerContext
{
}
