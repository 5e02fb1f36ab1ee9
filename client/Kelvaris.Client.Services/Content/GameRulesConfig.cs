/*
 * Holds the starting storage, wallet, building and cell of a new game, plus aliases from old
 * content ids to current ones. `Instance` fetches the packaged asset through a static slot, and
 * `ContentMapper.Build` then calls `ToRules` and `AliasMap` to put both halves into the catalog.
 */
using System.Drawing;
using System.Text.Json.Serialization;
using Kelvaris.Buildings;
using Kelvaris.Economy;
using Kelvaris.Rules;

namespace Kelvaris.Content;

/// <summary>The "GameRules" asset: how a new game starts, and the old content ids that stand for current ones.</summary>
public sealed class GameRulesConfig
{
    public const string ResourcePath = "GameRules";

    private static readonly AssetSlot<GameRulesConfig> Slot = new(ResourcePath);

    [JsonInclude] internal int baseStorage = 2000;
    [JsonInclude] internal List<CurrencyCost> startWallet = [];
    [JsonInclude] internal BuildingDefinition? startBuilding;
    /// <summary>
    /// With the default territory, whose core starts at cell (8, 8) and is 24 cells wide and high,
    /// this lies one cell inside the core's corner.
    /// </summary>
    [JsonInclude] internal Point startCell = new(9, 9);
    [JsonInclude] internal List<IdAlias?> aliases = [];

    public static GameRulesConfig? Instance => Slot.Get();

    public int BaseStorage => baseStorage;

    public IReadOnlyList<CurrencyCost> StartWallet => startWallet ?? [];

    public BuildingDefinition? StartBuilding => startBuilding;

    public Point StartCell => startCell;

    public IReadOnlyList<IdAlias?> Aliases => aliases ?? [];

    /// <summary>
    /// The wallet field may be null, which `ToItems` turns into an empty list; it also drops
    /// entries without a currency or with amount 0.
    /// </summary>
    public GameRules ToRules() => new()
    {
        BaseStorage = baseStorage,
        StartWallet = CurrencyCost.ToItems(startWallet),
        StartBuilding = startBuilding?.Id ?? "",
        StartCellX = startCell.X,
        StartCellY = startCell.Y,
    };

    /// <summary>Old id to current id; a later alias of the same id wins, and one without an id is skipped.</summary>
    public Dictionary<string, string?> AliasMap()
    {
        // Ordinal keys make case count, so "Mine" and "mine" are separate old ids.
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var alias in Aliases)
        {
            // The indexer overwrites where `Add` would throw on a repeated id: a→b followed by a→c
            // leaves a→c. A null target is kept as the value.
            if (alias is not null && !string.IsNullOrEmpty(alias.from))
                map[alias.from] = alias.to;
        }

        return map;
    }

    public sealed class IdAlias
    {
        [JsonInclude] internal string? from;
        [JsonInclude] internal string? to;

        public IdAlias()
        {
        }

        public IdAlias(string? from, string? to)
        {
            this.from = from;
            this.to = to;
        }

        public string? From => from;

        public string? To => to;
    }
}
