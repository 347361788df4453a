using System.Text.Json.Serialization;

namespace Stickbrawl;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = false)]
[JsonSerializable(typeof(WeaponsData))]
[JsonSerializable(typeof(CombatData))]
internal sealed partial class CombatJsonContext : JsonSerializerContext
{
}
