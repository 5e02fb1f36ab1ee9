using System.Globalization;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Economy;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;

namespace Kelvaris.UI;

// The result panel: first the local result, then the server's verdict over it.
public sealed partial class BattleHudController
{
    /// <summary>The minus sign of a loss on a chip.</summary>
    public const string Minus = "\u2212";

    /// <summary>Fills and shows the result panel; a verdict's figures replace the local ones.</summary>
    public void ShowResult(BattleResult result, bool practice, string baseName, ServerClient.FinishBattleResponse? verdict)
    {
        ArgumentNullException.ThrowIfNull(result);
        _verdict = verdict;
        var stars = verdict?.stars ?? result.Stars;
        SetText("result-title", Loc.Get(stars > 1 ? "battle.result_win" : stars == 1 ? "battle.result_raid" : "battle.result_loss"));
        SetText("result-subtitle", Loc.Format(stars > 1 ? "battle.victory" : stars == 1 ? "battle.raid" : "battle.retreat", baseName));
        if (Element("result-emblem") is { } emblem)
        {
            emblem.EnableClass("win", stars > 0);
            emblem.EnableClass("loss", stars <= 0);
        }

        // One source for the percent: the verdict's once it has arrived, the local result's before.
        var percent = verdict is null ? result.DestructionPercent : (int)MathF.Round(verdict.destruction * 100f, MidpointRounding.ToEven);
        SetText("result-destruction", Loc.Format("battle.destruction", percent, result.BuildingsDestroyed, result.BuildingsTotal));
        ShowResultStars(stars);
        Element("result-stats")?.Clear();
        if (verdict is not null)
        {
            VerdictChips(verdict);
            SetText("result-server", Loc.Format("rep.war_points", verdict.warPoints));
        }
        else
        {
            UnitsChip(Sum(result.UnitsLost));
            SetText("result-server", Loc.Get(practice ? "battle.practice" : FinishGaveUp ? "battle.no_server" : "battle.confirming"));
        }

        Element("result-panel")?.AddClass("visible");
        _resultShown = true;
        Hint(string.Empty, 0f);
        RefreshUnitBar();
    }

    /// <summary>The text and sign of the war-points chip: "+7", "−7" with the minus sign, or "0".</summary>
    public static (string Text, int Sign) PointsChip(int delta)
    {
        var prefix = delta > 0 ? "+" : delta < 0 ? Minus : string.Empty;
        return (prefix + Math.Abs(delta).ToString("N0", CultureInfo.CurrentCulture), Math.Sign(delta));
    }

    /// <summary>The sum of a loss map's counts; a missing map counts as none lost.</summary>
    public static int Sum(IEnumerable<KeyValuePair<string, int>>? losses) => losses?.Sum(l => l.Value) ?? 0;

    private bool FinishGaveUp => _flow?.FinishState == BattleFinishState.GaveUp;

    private void VerdictChips(ServerClient.FinishBattleResponse verdict)
    {
        var soft = Chip("soft", "+" + verdict.lootOre.ToString("N0", CultureInfo.CurrentCulture), verdict.lootOre > 0 ? 1 : 0);
        if (EconomyConfig.Instance?.Soft?.Icon is { Length: > 0 } icon)
            soft.Style.BackgroundImage = StyleImage.FromPath(icon);
        var (points, sign) = PointsChip(verdict.pointsDelta);
        Chip("wp", points, sign);
        UnitsChip(Sum(verdict.unitsLost));
        Chip("defenders", Sum(verdict.defendersLost).ToString("N0", CultureInfo.CurrentCulture), 0);
        if (GameServices.Exists && verdict.armyReturnUtc > GameServices.Instance.ServerNow)
            Chip("timer", UiText.Span(verdict.armyReturnUtc - GameServices.Instance.ServerNow), 0);
    }

    private void UnitsChip(int lost) =>
        Chip("units", lost > 0 ? Minus + lost.ToString("N0", CultureInfo.CurrentCulture) : "0", lost > 0 ? -1 : 0);

    /// <summary>Appends a chip; returns its icon, for a picture of its own.</summary>
    private UiElement Chip(string iconClass, string text, int sign)
    {
        var chip = Passive(new UiElement(), "chip");
        chip.AddClass("result-chip");
        var icon = Passive(new UiElement(), "result-chip-icon");
        icon.AddClass(iconClass);
        chip.Add(icon);
        var label = Passive(new Label(text), "result-chip-text");
        label.EnableClass("good", sign > 0);
        label.EnableClass("bad", sign < 0);
        chip.Add(label);
        Element("result-stats")?.Add(chip);
        return icon;
    }

    private void ShowResultStars(int stars)
    {
        if (stars == _shownResultStars)
            return;
        _shownResultStars = stars;
        if (Element("result-stars") is not { } row)
            return;
        row.Clear();
        for (var i = 0; i < 3; i++)
        {
            var star = Passive(new Label(StarGlyph), "result-star");
            star.EnableClass("earned", i < stars);
            row.Add(star);
            star.Schedule(() => star.AddClass("on"), FirstStarMs + (StarPopMs * i));
        }
    }
}
