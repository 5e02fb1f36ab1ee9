/*
 * Shows pending level-ups in a modal overlay and hides it once none are left. OnEnable builds the
 * overlay once, hidden, and subscribes Refresh to the store's Changed event; Refresh opens or
 * hides the panel from the store's pending list. Show fills the title, gifts, unlocks and preview
 * from the store's engine and catalog. The button runs Acknowledge, which hides the panel and
 * sends the shown level to the store as a command.
 */
using System.Globalization;
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Economy;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Rules;

namespace Kelvaris.UI;

/// <summary>
/// The modal panel that announces unacknowledged level-ups: the highest level reached, the gifts of every pending
/// level summed per currency, what each pending level unlocked and a preview of the next one. Its button
/// acknowledges them up to the level shown.
/// </summary>
public sealed class LevelUpPanelController : Component
{
    public const string OverlayName = "levelup-overlay";
    public const string AckCommand = CommandType.AckLevelUps;
    public const string UptoKey = CommandArgs.UpTo;

    // The entry animation's class stays for one frame of the style sheet's transition.
    private const long EnterMs = 16;

    public StyleSheet? styleSheet;

    /// <summary>The HUD whose toast the panel takes away while it shows; filled from the scene when unset.</summary>
    public HudController? hud;

    private GameStore? _store;
    private UiElement? _overlay;
    private UiElement? _panel;
    private UiElement? _gifts;
    private UiElement? _list;
    private Label? _title;
    private Label? _next;
    private HitButton? _ok;
    /// <summary>
    /// Refresh compares this with the highest pending level, so that unrelated store changes do not
    /// replay the opening and its sound.
    /// </summary>
    private int _showing;
    /// <summary>
    /// A second input to Describe: ShowUnlocks and ShowNext set it before each call, and a stale
    /// value would give wrong old limits.
    /// </summary>
    private int _unlockLevel;
    private Action? _refresh;

    /// <summary>The level shown, 0 while hidden.</summary>
    public int Showing => _showing;

    public UiElement? Overlay => _overlay;

    public UiElement? Gifts => _gifts;

    public UiElement? List => _list;

    public Label? Title => _title;

    public Label? Next => _next;

    public HitButton? Ok => _ok;

    /// <summary>Remembers the level shown, hides the panel and acknowledges the level-ups up to it.</summary>
    public void Acknowledge()
    {
        // Read before Hide, which resets it to 0; read afterwards, the check below would fail and
        // no command would be sent.
        int level = _showing;
        Hide();
        if (level > 0)
            _store?.Execute(GameCommands.AckLevelUps(level));
    }

    protected override void OnEnable()
    {
        _store = GameServices.Instance.Store;
        var root = SceneObject.GetComponent<UiDocument>()?.Root;
        // Enabling again keeps the overlay built earlier, so the document never gets a second one.
        // Without a document the overlay stays null and Refresh does nothing.
        if (root is not null && _overlay is null)
        {
            Panels.AddSheet(root, styleSheet);
            root.Add(Build());
        }
        hud ??= Runtime.Scenes.FindFirst<HudController>();
        _refresh ??= Refresh;
        _store.Changed += _refresh;
        // Level-ups that were pending before the subscription are picked up here instead of
        // waiting for the next change.
        Refresh();
    }

    // The toast line sits behind the panel, wider than it: while the panel shows, a toast (the level-up one comes
    // right after the panel opens) would only peek out at its sides, so it is taken away.
    protected override void OnLateUpdate()
    {
        if (_showing > 0 && hud?.Toast is { } toast && Panels.IsShown(toast))
            hud.HideToast();
    }

    /// <summary>
    /// Ends only the subscription; the overlay stays in the tree as it was, and the next OnEnable
    /// brings it up to date.
    /// </summary>
    protected override void OnDisable()
    {
        if (_store is not null)
            _store.Changed -= _refresh;
    }

    private UiElement Build()
    {
        _overlay = new UiElement { Name = OverlayName };
        _overlay.AddClass("modal-overlay");
        _overlay.AddClass("levelup-overlay");
        Panels.SetShown(_overlay, false);
        _panel = new UiElement();
        _panel.AddClass("panel");
        _panel.AddClass("levelup-panel");
        var ribbon = Panels.Passive("", "ribbon");
        _title = Panels.PassiveLabel("", "ribbon-text", "");
        ribbon.Add(_title);
        _gifts = Panels.Passive("", "levelup-gifts");
        _list = Panels.Passive("", "levelup-list");
        _next = Panels.PassiveLabel("", "t-dim", "");
        _next.AddClass("levelup-next");
        _ok = new HitButton(Acknowledge) { Text = Loc.Get("levelup.ok") };
        _ok.AddClass("btn");
        _ok.AddClass("btn-primary");
        _ok.AddClass("levelup-ok");
        _panel.Add(ribbon);
        _panel.Add(Panels.PassiveLabel("", "section-label", Loc.Get("levelup.gifts")));
        _panel.Add(_gifts);
        _panel.Add(Panels.PassiveLabel("", "section-label", Loc.Get("levelup.unlocked")));
        _panel.Add(_list);
        _panel.Add(_next);
        _panel.Add(_ok);
        _overlay.Add(_panel);
        return _overlay;
    }

    private void Refresh()
    {
        if (_overlay is null)
            return;
        if (_store?.State?.PendingLevelUps is { Count: > 0 } pending)
        {
            int top = pending.Max();
            // While level 5 is shown, a change that leaves 5 the highest is ignored, but pending 5
            // and 6 refill the panel for 6. A hidden panel opens at any change that finds
            // level-ups pending.
            if (top != _showing || !Panels.IsShown(_overlay))
                Show(pending, top);
        }
        else
        {
            // Reached for an empty list and also while the store has no state.
            Hide();
        }
    }

    private void Hide()
    {
        Panels.SetShown(_overlay, false);
        _showing = 0;
    }

    /// <summary>
    /// Needs a built overlay and a non-empty list; Refresh checks both.
    /// </summary>
    private void Show(IReadOnlyList<int> pending, int top)
    {
        _showing = top;
        _title!.Text = Loc.Format("levelup.title", top);
        ShowGifts(pending);
        ShowUnlocks(pending);
        ShowNext(top);
        var overlay = _overlay!;
        Panels.SetShown(overlay, true);
        overlay.BringToFront();
        overlay.AddClass("modal-enter");
        overlay.Schedule(() => overlay.RemoveClass("modal-enter"), EnterMs);
        AudioService.Instance.Play(SfxId.LevelUp);
    }

    private void ShowGifts(IReadOnlyList<int> pending)
    {
        // A list keeps the currencies in the order they first appear. If level 4 gives 100 of A
        // and 1 of B, and level 5 gives 150 of A, the result is A 250, then B 1.
        var sums = new List<(string Currency, long Amount)>();
        foreach (int level in pending)
        {
            foreach (var gift in _store!.Engine.LevelGifts(level))
            {
                var currency = gift.Currency ?? "";
                int at = sums.FindIndex(s => s.Currency == currency);
                if (at < 0)
                    sums.Add((currency, gift.Amount));
                else
                    sums[at] = (currency, sums[at].Amount + gift.Amount);
            }
        }
        _gifts!.Clear();
        var economy = EconomyConfig.Instance;
        // Where the economy or the icon is missing, the amount still shows, only without a
        // picture.
        foreach (var (currency, amount) in sums)
            _gifts.Add(Gift(economy?.Currency(currency)?.Icon, amount));
    }

    private static UiElement Gift(string? icon, long amount)
    {
        var gift = Panels.Passive("", "levelup-gift");
        var image = Panels.Passive("", "levelup-gift-icon");
        if (icon is { Length: > 0 })
            image.Style.BackgroundImage = StyleImage.FromPath(icon);
        gift.Add(image);
        gift.Add(Panels.PassiveLabel("", "levelup-gift-text", "+" + amount.ToString("N0", CultureInfo.CurrentCulture)));
        return gift;
    }

    private void ShowUnlocks(IReadOnlyList<int> pending)
    {
        _list!.Clear();
        // Sorted so the unlocks read from the lowest level up, whatever order the store keeps.
        foreach (int level in pending.Order())
        {
            _unlockLevel = level;
            foreach (var unlock in Unlocks.At(_store!.Catalog, level))
                _list.Add(Panels.PassiveLabel("", "levelup-line", "•  " + Describe(unlock)));
        }
        // Counted after the loop, so the fallback line appears only when no pending level unlocked
        // anything.
        if (_list.ChildCount == 0)
            _list.Add(Panels.PassiveLabel("", "levelup-line", Loc.Get("levelup.nothing")));
    }

    private void ShowNext(int top)
    {
        _unlockLevel = top + 1;
        var unlocks = Unlocks.At(_store!.Catalog, top + 1);
        var text = Loc.Format("levelup.next", top + 1);
        // With three unlocks the first is described and the "more" text gets 2; with one that text
        // is left out, and with none only the level line stays.
        if (unlocks.Count > 0)
        {
            text += ":  " + Describe(unlocks[0]);
            if (unlocks.Count >= 2)
                text += "  " + Loc.Format("levelup.more", unlocks.Count - 1);
        }
        _next!.Text = text;
    }

    /// <summary>The line of an unlock entry, counting limits from the level before <see cref="_unlockLevel"/>.</summary>
    internal string Describe(UnlockInfo unlock)
    {
        // An id that names no building leaves this null; the name then falls back to the id, and
        // the cases below allow for it.
        var building = _store!.Catalog.Building(unlock.Id);
        var name = Loc.Building(unlock.Id ?? "", building?.DisplayName ?? unlock.Id);
        // The old count limit is read one level earlier, but never below 1: unlock level 5 asks
        // for MaxCount(4), level 1 for MaxCount(1). Without a building it is the new value less
        // one. An unlisted kind shows its raw kind and id.
        return unlock.Kind switch
        {
            UnlockKind.Building => Loc.Format("unlock.building", name),
            UnlockKind.BuildingCount => Loc.Format("unlock.building_count", name,
                building?.MaxCount(Math.Max(1, _unlockLevel - 1)) ?? unlock.Value - 1, unlock.Value),
            UnlockKind.BuildingLevel => Loc.Format("unlock.building_level", name, unlock.Value) + LevelGain(building, unlock.Value),
            UnlockKind.Feature => Loc.Get("unlock.feature." + unlock.Id, unlock.Id),
            _ => unlock.Kind + " " + unlock.Id,
        };
    }

    /// <summary>What a building gains from level v − 1 to v: its yield, else its storage bonus, else its drones.</summary>
    internal static string LevelGain(BuildingInfo? building, int level)
    {
        // Level 1 has no level before it to compare with.
        if (building is null || level < 2)
            return "";
        // The first difference found wins, so a level that raises both yield and storage reports
        // the yield alone. Both levels need a producer; otherwise storage is compared next.
        if (building.ProducerAt(level - 1) is { } oldProducer && building.ProducerAt(level) is { } newProducer
            && oldProducer.BaseYield != newProducer.BaseYield)
        {
            return "  " + Loc.Format("unlock.gain_yield", oldProducer.BaseYield, newProducer.BaseYield);
        }
        int oldBonus = building.StorageBonusAt(level - 1), newBonus = building.StorageBonusAt(level);
        if (oldBonus != newBonus)
            return "  " + Loc.Format("unlock.gain_storage", oldBonus, newBonus);
        if (building.DroneHubAt(level - 1) is { } oldHub && building.DroneHubAt(level) is { } newHub
            && oldHub.Capacity != newHub.Capacity)
        {
            // Gives the difference, unlike the two gains above, which give old and new values:
            // capacity 2 to 5 passes 3.
            return "  " + Loc.Format("unlock.gain_drones", newHub.Capacity - oldHub.Capacity);
        }
        return "";
    }
}
