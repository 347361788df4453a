using System.Text.Json.Serialization;

namespace Stickbrawl.Content.Data;

/// <summary>
/// The one reading of every data file: names in camel case, an unknown field an error, comment lines allowed,
/// no trailing commas. A new data file adds its root type here.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = false)]
[JsonSerializable(typeof(ArenasData))]
[JsonSerializable(typeof(AudioData))]
[JsonSerializable(typeof(CatalogueData))]
[JsonSerializable(typeof(WeaponsData))]
[JsonSerializable(typeof(CombatData))]
[JsonSerializable(typeof(DailyData))]
[JsonSerializable(typeof(EconomyData))]
[JsonSerializable(typeof(FighterData))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}
