using System.Globalization;
using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    /// <summary>
    /// The highest player level that settlement raises to. No real curve gets near it, but a valid curve
    /// rising by one point per level would otherwise turn a large experience total into billions of
    /// level-ups, each with its gifts, inside one tick.
    /// </summary>
    public const int MaxPlayerLevel = 10000;

    /// <summary>A new state for a new player: the start wallet and the start building, standing complete.</summary>
    public GameStateDto NewGame(DateTime now, IEconomyJournal? journal)
    {
        var state = new GameStateDto { SavedAt = now, Xp = 0, Level = 1 };
        var rules = Catalog.Rules ?? new GameRules();
        foreach (var line in rules.StartWallet ?? [])
        {
            if (line is not null)
                Gain(state, line.Currency, line.Amount, false, journal, LedgerReason.Start, "");
        }

        var start = Catalog.Building(rules.StartBuilding) ?? Catalog.Station;
        if (start is not null)
        {
            var territory = TerritoryInfoOf();
            state.Buildings.Add(new BuildingDto
            {
                Uid = state.NextUid++,
                DefinitionId = start.Id,
                Level = 1,
                HarvestMode = -1,
                X = territory.CoreX + rules.StartCellX,
                Y = territory.CoreY + rules.StartCellY,
            });
        }

        return state;
    }

    /// <summary>Starts a construction or upgrade; one of 0 seconds completes at once.</summary>
    public void StartBuild(GameStateDto state, BuildingDto building, int seconds, DateTime now, IEconomyJournal? journal)
    {
        building.ConstructionStart = now;
        building.BuildSeconds = Math.Max(0, seconds);
        if (building.BuildSeconds == 0)
            Complete(state, building, journal);
    }

    /// <summary>Ends the running construction or upgrade and awards its build experience.</summary>
    public void Complete(GameStateDto state, BuildingDto building, IEconomyJournal? journal)
    {
        building.ConstructionStartUtc = null;
        building.BuildSeconds = 0;
        if (DefinitionOf(building) is { } definition && definition.MaxLevel >= building.Level)
            AwardBuildXp(state, definition, building, journal);
    }

    /// <summary>Starts a production job; one of 0 seconds finishes at once.</summary>
    public static void StartJob(GameStateDto state, BuildingDto building, string jobKind, int seconds, DateTime now)
    {
        building.JobKind = jobKind;
        building.JobStart = now;
        building.JobSeconds = Math.Max(0, seconds);
        if (building.JobSeconds == 0)
            FinishJob(state, building);
    }

    /// <summary>Ends the running job; a finished drone job adds its drone.</summary>
    public static void FinishJob(GameStateDto state, BuildingDto building)
    {
        var kind = building.JobKind;
        building.JobKind = null;
        building.JobStartUtc = null;
        building.JobSeconds = 0;
        if (string.Equals(kind, JobKind.Drone, StringComparison.Ordinal))
            state.DronesBuilt = Saturating.Add(state.DronesBuilt, 1);
    }

    /// <summary>
    /// Build experience for a completed level, paid at most as often as buildings of the definition
    /// have reached that level, so building again after selling earns nothing more. A sibling that is
    /// being upgraded past the level still counts: its working level has reached it.
    /// </summary>
    public void AwardBuildXp(GameStateDto state, BuildingInfo definition, BuildingDto building, IEconomyJournal? journal)
    {
        var key = definition.Id + ":" + building.Level.ToString(CultureInfo.InvariantCulture);
        state.BuildXpAwards ??= [];
        var awarded = state.BuildXpAwards.GetValueOrDefault(key);
        var owned = 0;
        foreach (var other in state.Buildings ?? [])
        {
            if (other is not null && string.Equals(other.DefinitionId, definition.Id, StringComparison.Ordinal)
                && WorkingLevel(other) >= building.Level)
            {
                owned++;
            }
        }

        if (awarded >= owned)
            return;
        state.BuildXpAwards[key] = awarded + 1;
        var seconds = definition.Level(building.Level)?.BuildSeconds ?? 0;
        AddXp(state, E?.Xp?.BuildXp(seconds) ?? 0, journal, LedgerReason.XpBuild, UidText(building));
    }

    /// <summary>
    /// Adds experience, carrying the fraction to the next award; whole points are recorded and may
    /// raise the level at once.
    /// </summary>
    public void AddXp(GameStateDto state, double amount, IEconomyJournal? journal, string reason, string refText)
    {
        if (!(amount > 0))
            return;
        var total = CarryOf(state) + amount;
        var floor = Math.Floor(total);
        state.XpCarry = total - floor;
        var whole = Saturating.ToInt(floor);
        if (whole <= 0)
            return;

        var before = state.Xp;
        state.Xp = (int)Math.Min(int.MaxValue, (long)before + whole);
        var delta = (long)state.Xp - before;
        if (delta != 0)
        {
            journal?.Record(new LedgerEntry
            {
                Currency = LedgerEntry.Xp,
                Delta = delta,
                Balance = state.Xp,
                Reason = reason,
                Ref = refText,
            });
        }

        SettleLevel(state, journal);
    }

    /// <summary>
    /// Raises the level to what the experience reaches (never past <see cref="MaxPlayerLevel"/>), one
    /// level at a time with its gifts and a pending level-up each. Levels never go down.
    /// </summary>
    public void SettleLevel(GameStateDto state, IEconomyJournal? journal)
    {
        if (E?.Levels is not { } curve)
            return;
        var target = Math.Min(curve.LevelForXp(state.Xp), MaxPlayerLevel);
        state.PendingLevelUps ??= [];
        while (state.Level < target)
        {
            state.Level++;
            var refText = "L" + state.Level.ToString(CultureInfo.InvariantCulture);
            foreach (var gift in LevelGifts(state.Level))
                Gain(state, gift.Currency, gift.Amount, false, journal, LedgerReason.LevelReward, refText);
            state.PendingLevelUps.Add(state.Level);
            if (state.PendingLevelUps.Count > MaxPendingLevelUps)
                state.PendingLevelUps.RemoveAt(0);
        }
    }

    /// <summary>
    /// The gifts of reaching a level: hours of the reference income in soft currency, and premium
    /// currency per level plus a milestone bonus.
    /// </summary>
    public List<CostItem> LevelGifts(int level)
    {
        var gifts = new List<CostItem>(2);
        if (E?.Rewards is not { } rewards)
            return gifts;

        var income = Unlocks.ReferenceHourlyIncome(Catalog, level);
        var product = (float)(rewards.SoftIncomeHours * (float)income);
        var soft = Saturating.ToInt(Math.Round((double)product, MidpointRounding.ToEven));
        var milestone = rewards.MilestoneEvery >= 1 && level % rewards.MilestoneEvery == 0 ? rewards.MilestonePremium : 0;
        var premium = Saturating.Add(milestone, rewards.PremiumPerLevel);
        if (soft > 0)
            gifts.Add(new CostItem(E.SoftCurrency, soft));
        if (premium > 0)
            gifts.Add(new CostItem(E.PremiumCurrency, premium));
        return gifts;
    }

    /// <summary>Marks the buildings as damaged until the instant; unknown uids are skipped.</summary>
    public static void ApplyDamage(GameStateDto state, IEnumerable<int>? uids, DateTime repairedUntil)
    {
        foreach (var uid in uids ?? [])
        {
            if (ByUid(state, uid) is { } building)
                building.RepairUntil = repairedUntil;
        }
    }

    /// <summary>
    /// Experience for an attack, limited by the day's counters (which start over on a new UTC day);
    /// returns what was granted.
    /// </summary>
    public int GrantBattleXp(GameStateDto state, int stars, int targetLevel, int earlierAttacks, bool targetIsBot,
        DateTime now, IEconomyJournal? journal, string battleId)
    {
        now = AsUtc(now);
        var day = now.Year * 10000 + now.Month * 100 + now.Day;
        if (day != state.BattleXpDay)
        {
            state.BattleXpDay = day;
            state.BattleXpToday = 0;
            state.BattleXpFromBotsToday = 0;
        }

        if (E?.Xp?.Battle is not { } rules)
            return 0;
        var raw = rules.Raw(Math.Clamp(stars, 0, 3), state.Level, targetLevel, Math.Max(0, earlierAttacks));
        var xp = rules.Capped(raw, state.BattleXpToday, targetIsBot, state.BattleXpFromBotsToday);
        if (xp <= 0)
            return 0;

        state.BattleXpToday = Saturating.Add(state.BattleXpToday, xp);
        if (targetIsBot)
            state.BattleXpFromBotsToday = Saturating.Add(state.BattleXpFromBotsToday, xp);
        AddXp(state, xp, journal, LedgerReason.XpBattle, battleId);
        return xp;
    }

    // A carry that is not a fraction (a damaged stored state) would stall or inflate every award.
    private static double CarryOf(GameStateDto state) =>
        state.XpCarry is >= 0 and < 1 ? state.XpCarry : 0;

    private static string UidText(BuildingDto building) => building.Uid.ToString(CultureInfo.InvariantCulture);
}
