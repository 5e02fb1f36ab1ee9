/*
 * Turns a building definition, the store's state and the map's build blocker into the card the
 * build bar shows. RefreshAffordability calls CardState for the cards in the bar and keeps the
 * result as user data, Compare then sorts by Group and Order, and Pick and Pull read Blocked to
 * choose between placing and refusing. TabOf decides which tab RebuildBar lists a definition
 * under. Nothing here changes the store.
 */
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.UI;

public sealed partial class BuildMenuController
{
    /// <summary>A card's state, kept as the card element's user data: its class and sort keys, its line and its refusal.</summary>
    public sealed record Card(int Group, int Order, string Line, string? Toast)
    {
        /// <summary>
        /// The numbers are the sort key, lowest first in the bar, and Blocked compares against
        /// them, so renumbering changes both the order and which cards can be taken out.
        /// </summary>
        public const int Ready = 0;
        public const int ReadyNoHub = 1;
        public const int Unaffordable = 2;
        public const int Drones = 3;
        public const int Locked = 4;
        public const int LimitNext = 5;
        public const int LimitMax = 6;
        public const int Other = 7;
        public const int Hidden = 9;

        public static readonly Card None = new(Hidden, 0, "", "");

        /// <summary>
        /// True from Drones (3) upward. An unaffordable card (2) still starts a ghost; the cost is
        /// then held back at the confirm button through the placement blocker.
        /// </summary>
        public bool Blocked => Group > Unaffordable;
    }

    /// <summary>The card of a definition for the store's state and the map's build blocker.</summary>
    public static Card CardState(BuildingDefinition definition, GameStore store, string? blocker)
    {
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(store);
        if (store.Catalog.Building(definition.Id) is not { MaxLevel: > 0 } info || info.Level(1) is not { } first)
            return Card.None;
        var state = store.State ?? new GameStateDto();
        var level = store.Level();
        var count = StateEngine.Count(state, definition.Id);
        var max = info.MaxCount(level);
        var hub = store.Hub();
        switch (blocker)
        {
            case null:
                // Before a hub exists, the drone hub's own card gets 0 and the other buildable
                // ones get 1, so the hub leads the bar.
                return new Card(hub is null && !info.IsDroneHub ? Card.ReadyNoHub : Card.Ready, 0, UiText.Cost(first.Cost, 1), null);
            case RuleError.CannotAfford:
                return new Card(Card.Unaffordable, 0, UiText.Cost(first.Cost, 1), null);
            case RuleError.NoFreeDrone:
                // The chosen key is used twice, plain for the card's line and with "_toast" added
                // for the refusal, so each of the three needs both texts.
                var key = hub is null ? "build.need_hub" : store.Drones() == 0 ? "build.need_drone" : "build.drones_busy";
                return new Card(Card.Drones, 0, Loc.Format(key, store.BusyDrones(), store.Drones()), Loc.Format(key + "_toast", store.BusyDrones(), store.Drones()));
            case RuleError.LevelTooLow:
                // The required level is also the sort order: a card locked until level 3 stands
                // before one locked until level 5.
                return new Card(Card.Locked, first.RequiredLevel, Loc.Format("build.locked_level", first.RequiredLevel), Loc.Format("build.locked_level_toast", first.RequiredLevel));
            // The guarded case must stay above the plain one, which would otherwise catch limits
            // that still rise.
            case RuleError.LimitReached when NextLimitLevel(info, level) is > 0 and var next:
                return new Card(Card.LimitNext, next, Loc.Format("build.limit_next", count, max, next), Loc.Format("build.limit_next_toast", next));
            case RuleError.LimitReached:
                return new Card(Card.LimitMax, 0, Loc.Format("build.limit_max", count, max), Loc.Format("build.limit_max_toast", max));
            default:
                return new Card(Card.Other, 0, Loc.Error(blocker), Loc.Error(blocker));
        }
    }

    /// <summary>The first player level above this one at which the count limit rises; 0 when it never does.</summary>
    public static int NextLimitLevel(BuildingInfo info, int playerLevel)
    {
        ArgumentNullException.ThrowIfNull(info);
        var max = info.MaxCount(playerLevel);
        // Returns the first match in list order, so the steps must ascend by level. At player
        // level 2 with a limit of 2, steps (4, 2) and (6, 3) give 6, because level 4 brings no
        // increase.
        foreach (var step in info.Limits ?? [])
        {
            if (step is not null && step.Level > playerLevel && step.Value > max)
                return step.Level;
        }
        return 0;
    }

    /// <summary>The tab a definition's category belongs to.</summary>
    public static Tab TabOf(BuildingDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return definition.Category switch
        {
            BuildingCategoryKind.Military => Tab.Military,
            BuildingCategoryKind.Defense => Tab.Defence,
            _ => Tab.Economy,
        };
    }
}
