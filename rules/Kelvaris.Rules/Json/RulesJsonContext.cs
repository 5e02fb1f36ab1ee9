using System.Text.Json.Serialization;
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

/// <summary>
/// Reader and writer code made at build time for the records read at start-up and on every sync (the catalog, the
/// state, commands), so their first use spends no time on reflection. Other rules records are described at run time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameCatalog))]
[JsonSerializable(typeof(GameStateDto))]
[JsonSerializable(typeof(GameCommand))]
[JsonSerializable(typeof(List<GameCommand>))]
internal sealed partial class RulesJsonContext : JsonSerializerContext;
