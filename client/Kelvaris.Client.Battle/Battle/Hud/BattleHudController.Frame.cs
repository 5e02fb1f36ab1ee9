using System.Globalization;
using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;

namespace Kelvaris.UI;

// The per-frame part: the timer, destruction and stars, the defenders, the hint's expiry and the damage popups.
public sealed partial class BattleHudController
{
    public const float PopupSeconds = 0.8f;
    public const float PopupRise = 0.8f;

    // What the per-frame texts were made from: each is made again only when its inputs change.
    private (int Minutes, int Seconds) _timerShown = (-1, -1);
    private int _percentShown = -1;
    private (int Living, int All, Language Language) _defendersShown = (-1, -1, Language.En);

    /// <summary>The remaining time as minutes and whole seconds, "1:30".</summary>
    public static string TimerText(float remaining)
    {
        var (minutes, seconds) = TimerParts(remaining);
        return TimerText(minutes, seconds);
    }

    private static (int Minutes, int Seconds) TimerParts(float remaining)
    {
        var r = MathF.Max(0f, remaining);
        return ((int)(r / 60f), (int)(r % 60f));
    }

    private static string TimerText(int minutes, int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}");

    /// <summary>Whether the timer shows "low": the last 30 seconds of a battle still running.</summary>
    public static bool IsLowTime(float remaining, bool over) => !over && MathF.Max(0f, remaining) <= LowTimeSeconds;

    /// <summary>The destruction as a whole percent, halves to even.</summary>
    public static string PercentText(float destruction) => PercentText(WholePercent(destruction));

    private static int WholePercent(float destruction) => (int)MathF.Round(destruction * 100f, MidpointRounding.ToEven);

    private static string PercentText(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The destruction bar's width in percent, never past the full bar.</summary>
    public static float FillWidth(float destruction) => Math.Clamp(destruction, 0f, 1f) * FillPercent;

    /// <summary>Game seconds within which a hit on the spot of a rising number adds to it instead of starting its own.</summary>
    public const float PopupMergeSeconds = 0.6f;

    /// <summary>World distance within which two hits count as one spot (every shot at a building lands on one point).</summary>
    public const float PopupMergeDistance = 0.05f;

    /// <summary>
    /// A damage number over the battlefield that rises and fades. Hits on one spot soon after each other add up in
    /// the youngest number there, which keeps its own rise and fade, so a building under fire shows numbers spaced
    /// at least <see cref="PopupMergeSeconds"/> of rise apart instead of a column of overlapping ones.
    /// </summary>
    public void ShowDamage(Vector3 world, int amount)
    {
        if (Element("world-overlay") is not { } overlay)
            return;
        var young = YoungPopupAt(world);
        if (young >= 0)
        {
            var merged = _popups[young] with { Amount = _popups[young].Amount + amount };
            _popups[young] = merged;
            merged.Label.Text = DamageText(merged.Amount);
            return;
        }
        var text = DamageText(amount);
        Label label;
        if (_spareLabels.TryPop(out var spare))
        {
            label = spare;
            label.Text = text;
            // Placed later this frame by MovePopups; where it cannot be, it starts as a new one would.
            if (_panel is null || worldCamera is null)
                (label.Style.Left, label.Style.Top, label.Style.Opacity) = (null, null, null);
        }
        else
        {
            label = Passive(new Label(text), "damage-popup");
        }
        overlay.Add(label);
        _popups.Add(new Popup(label, world, Clock.Time) { Amount = amount });
    }

    private string DamageText(int amount)
    {
        if (!_damageTexts.TryGetValue(amount, out var text))
            _damageTexts[amount] = text = "-" + amount.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    // The index of the youngest number on the spot that may still take a hit in, or -1.
    private int YoungPopupAt(Vector3 world)
    {
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            var popup = _popups[i];
            if (Clock.Time - popup.Born < PopupMergeSeconds && Vector3.Distance(popup.World, world) <= PopupMergeDistance)
                return i;
        }
        return -1;
    }

    protected override void OnLateUpdate()
    {
        if (_flow?.Sim is not { } sim)
            return;
        var over = _flow.IsOver;
        var remaining = MathF.Max(0f, sim.Config.MaxDurationSeconds - sim.Time);
        var timer = TimerParts(remaining);
        if (timer != _timerShown)
        {
            _timerShown = timer;
            SetText("timer-label", TimerText(timer.Minutes, timer.Seconds));
        }
        Element("timer-ring")?.EnableClass("low", IsLowTime(remaining, over));
        var destruction = over && sim.Result is { } result ? result.Destruction : sim.CurrentDestruction;
        var percent = WholePercent(destruction);
        if (percent != _percentShown)
        {
            _percentShown = percent;
            SetText("destruction-label", PercentText(percent));
        }
        if (Element("destruction-fill") is { } fill)
            fill.Style.Width = Length.Percent(FillWidth(destruction));
        var stars = over && sim.Result is { } final ? final.Stars
            : BattleResult.StarsFor(destruction, CommandCenterDown(sim));
        for (var i = 0; i < _scoreStarEls.Count; i++)
            _scoreStarEls[i].EnableClass("earned", i < stars);
        ShowDefenders(sim);
        ExpireHint(over);
        MovePopups();
    }

    private static bool CommandCenterDown(BattleSimulator sim)
    {
        var buildings = sim.Buildings;
        for (var i = 0; i < buildings.Count; i++)
        {
            if (buildings[i].IsCommandCenter && buildings[i].Hp <= 0)
                return true;
        }
        return false;
    }

    private void ShowDefenders(BattleSimulator sim)
    {
        if (Element("defenders-label") is not Label label)
            return;
        int all = 0, living = 0;
        var units = sim.Units;
        for (var i = 0; i < units.Count; i++)
        {
            if (!units[i].IsDefender)
                continue;
            all++;
            if (units[i].IsAlive)
                living++;
        }
        var shown = (living, all, Loc.Current);
        if (shown != _defendersShown)
        {
            _defendersShown = shown;
            label.Text = all > 0 ? Loc.Format("battle.defenders", living, all) : string.Empty;
        }
        if (label.Parent is { } parent)
            parent.Style.Display = all > 0 ? Display.Flex : Display.None;
    }

    private void ExpireHint(bool over)
    {
        // Zero means no expiry is pending. After the battle a timed hint is left standing.
        if (_hintUntil <= 0f || Clock.UnscaledTime < _hintUntil || over)
            return;
        // Cleared here as well as in Hint, which returns early without its label and would leave
        // the expiry firing each frame.
        _hintUntil = 0f;
        Hint(_flow!.FocusMode ? Loc.Get("battle.tap_building") : string.Empty, 0f);
    }

    private void MovePopups()
    {
        _panel ??= Element("world-overlay")?.Panel;
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            var popup = _popups[i];
            var t = (Clock.Time - popup.Born) / PopupSeconds;
            if (t >= 1f)
            {
                popup.Label.RemoveFromHierarchy();
                _spareLabels.Push(popup.Label);
                _popups.RemoveAt(i);
                continue;
            }

            if (_panel is null || worldCamera is null)
                continue;
            var screen = worldCamera.WorldToScreen(popup.World + new Vector3(0f, PopupRise * t, 0f));
            var point = _panel.ScreenBottomUpToPanel(new Vector2(screen.X, screen.Y));
            popup.Label.Style.Left = Length.Px(point.X);
            popup.Label.Style.Top = Length.Px(point.Y);
            popup.Label.Style.Opacity = 1f - t;
        }
    }
}
