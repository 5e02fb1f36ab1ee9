using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;

namespace Kelvaris.UI;

/// <summary>
/// The context menu of one placed building: speed up, cancel construction, upgrade, move, sell and info, with a hint
/// line under them. Whatever spends or destroys something takes a second tap on the same button within
/// <see cref="ConfirmSeconds"/>; the first only explains it. Refusals show on the hint, not as toasts.
/// </summary>
public sealed partial class BuildingMenuController : Component
{
    /// <summary>Unscaled seconds that a first tap stays armed.</summary>
    public const float ConfirmSeconds = 3f;

    public const string MenuName = "building-menu";
    public const string HintName = "building-menu-hint";

    /// <summary>The line that tells how to open the menu while an idle building is selected and the menu is closed.</summary>
    public const string TipName = "building-menu-tip";

    // A busy building's buttons follow its remaining time every this many frames.
    private const int BusyRefreshFrames = 15;

    public PlacementController? placement;
    public Sprite? moveIcon;
    public Sprite? sellIcon;
    public Sprite? infoIcon;
    public Sprite? speedUpIcon;
    public Sprite? cancelIcon;

    private GameStore? _store;
    private UiElement? _menu;
    private HitButton? _speedUp;
    private HitButton? _cancel;
    private HitButton? _upgrade;
    private HitButton? _move;
    private HitButton? _sell;
    private HitButton? _info;
    private Label? _hint;
    private Label? _tip;
    /// <summary>
    /// Null while the menu is closed; the button actions rely on that to do nothing.
    /// </summary>
    private Building? _target;
    private Pending _pending;
    /// <summary>
    /// Unscaled time at which the armed action lapses; 0 while nothing is armed.
    /// </summary>
    private float _pendingUntil;
    /// <summary>
    /// The handlers are kept in fields so that OnDisable removes the same delegates OnEnable added.
    /// The move mode lambda could not be matched otherwise.
    /// </summary>
    private Action<Building>? _longPressed;
    private Action<Building?>? _selectionChanged;
    private Action<bool>? _moveModeChanged;
    private Action? _storeChanged;

    /// <summary>The action waiting for its second tap.</summary>
    public enum Pending
    {
        None = 0,
        Upgrade = 1,
        Sell = 2,
        SpeedUp = 3,
        Cancel = 4,
    }

    public Building? Target => _target;

    public Pending Armed => _pending;

    public UiElement? Menu => _menu;

    public Label? Hint => _hint;

    public Label? Tip => _tip;

    protected override void OnEnable()
    {
        placement = Panels.FillIn(Runtime, placement);
        _store = GameServices.Instance.Store;
        if (_menu is null && SceneObject.GetComponent<UiDocument>()?.Root is { } root)
            Build(root.Find("root") ?? root);
        Hide();
        _longPressed ??= Show;
        _selectionChanged ??= OnSelectionChanged;
        _moveModeChanged ??= OnMoveModeChanged;
        _storeChanged ??= OnStoreChanged;
        if (placement is not null)
        {
            placement.LongPressed += _longPressed;
            placement.SelectionChanged += _selectionChanged;
            placement.MoveModeChanged += _moveModeChanged;
        }
        _store.Changed += _storeChanged;
    }

    protected override void OnDisable()
    {
        if (placement is not null)
        {
            placement.LongPressed -= _longPressed;
            placement.SelectionChanged -= _selectionChanged;
            placement.MoveModeChanged -= _moveModeChanged;
        }
        if (_store is not null)
            _store.Changed -= _storeChanged;
    }

    protected override void OnUpdate()
    {
        ExpirePending();
        // The speed-up price follows the remaining time without any store change, so it is polled
        // on frames 0, 15, 30 and so on.
        if (_target is not null && IsBusy(_target) && Clock.FrameCount % BusyRefreshFrames == 0)
            RefreshButtons();
    }

    /// <summary>Opens the menu for the building; nothing for a missing building or a ghost.</summary>
    public void Show(Building? building)
    {
        // A rejected building leaves the menu as it was; it does not close one that is open.
        if (building is not { IsAlive: true } || building.IsGhost || placement is null)
            return;
        _target = building;
        // Disarms first, so a tap made for the previous building cannot count as the first of two
        // for this one.
        SetPending(Pending.None);
        Panels.SetShown(_menu, true);
        Panels.SetShown(_tip, false);
        ShowTitle();
        RefreshButtons();
        AudioService.Instance.Play(SfxId.UiTap);
    }

    /// <summary>
    /// Leaves the tip alone: OnSelectionChanged decides whether it shows.
    /// </summary>
    public void Hide()
    {
        _target = null;
        SetPending(Pending.None);
        Panels.SetShown(_menu, false);
    }

    private void Build(UiElement host)
    {
        _menu = new UiElement { Name = MenuName };
        _menu.AddClass(MenuName);
        var row = Panels.Passive("", "building-menu-row");
        _speedUp = IconButton("bmenu.speed_up", speedUpIcon, SpeedUp);
        _cancel = IconButton("bmenu.cancel_build", cancelIcon, CancelBuild);
        _upgrade = IconButton("bmenu.upgrade", null, Upgrade);
        // Having no icon, the upgrade button was given the text-only class by IconButton; it swaps
        // that for a style of its own.
        _upgrade.RemoveClass("btn-icon-textonly");
        _upgrade.AddClass("btn-upgrade");
        _move = IconButton("bmenu.move", moveIcon, Move);
        _sell = IconButton("bmenu.sell", sellIcon, Sell);
        _info = IconButton("bmenu.info", infoIcon, ShowInfo);
        // The order here is the order in the row; RefreshButtons later shows or hides them one by
        // one.
        foreach (var button in new[] { _speedUp, _cancel, _upgrade, _move, _sell, _info })
            row.Add(button);
        _hint = Panels.PassiveLabel(HintName, HintName, "");
        _menu.Add(row);
        _menu.Add(_hint);
        host.Add(_menu);
        // A selection alone does not open the menu: the tip says how, so the actions can be found.
        _tip = Panels.PassiveLabel(TipName, TipName, Loc.Get("bmenu.hold_tip"));
        Panels.SetShown(_tip, false);
        host.Add(_tip);
    }

    private static HitButton IconButton(string key, Sprite? icon, Action clicked)
    {
        var button = Panels.Button("", "btn-icon", clicked);
        Panels.SetBackground(button, icon);
        if (icon is null)
            button.AddClass("btn-icon-textonly");
        // RefreshButtons finds the speed-up label by this class name, so the two must stay the
        // same.
        button.Add(Panels.PassiveLabel("", "btn-icon-label", Loc.Get(key)));
        return button;
    }

    private void OnSelectionChanged(Building? selected)
    {
        // Selecting the building that is already open keeps its menu; a different one, or none,
        // closes it.
        if (selected is null || !ReferenceEquals(selected, _target))
            Hide();
        // A busy building opens its menu at once, without a long press. This comes after the Hide
        // above, which would otherwise close it again.
        if (selected is not null && (selected.IsUnderConstruction || HasRunningJob(selected)))
            Show(selected);
        if (_tip is not null)
        {
            _tip.Text = Loc.Get("bmenu.hold_tip");
            // Checked last, when _target already tells whether the menu was opened: the tip is
            // only for a selected, placed building whose menu is closed.
            Panels.SetShown(_tip, selected is { IsGhost: false } && _target is null);
        }
    }

    // The drag hint lives as long as the move: a move that ends (dropped, or cancelled by Escape) gives the title back.
    private void OnMoveModeChanged(bool on)
    {
        if (on)
            SetHint(Loc.Get("bmenu.drag"));
        else if (_hint?.Text == Loc.Get("bmenu.drag"))
            ShowTitle();
    }

    private void OnStoreChanged()
    {
        if (_target is null)
            return;
        // A building that has died or lost its Dto can no longer be acted on, so the menu closes
        // instead of refreshing.
        if (!_target.IsAlive || _target.Dto is null)
            Hide();
        else
            RefreshButtons();
    }

    /// <summary>
    /// A job that is complete by the store's clock does not count, even while it is still attached
    /// to the building.
    /// </summary>
    private bool HasRunningJob(Building b) => b.Job is { } job && _store is not null && !job.IsComplete(_store.Now);

    private bool IsBusy(Building b) => b.IsUnderConstruction || HasRunningJob(b);

    /// <summary>
    /// Under construction, only speed up and cancel show. With a running job it is speed up, move
    /// and info. An idle building offers move and info, plus upgrade if it has more than one level
    /// and sell if it is sellable.
    /// </summary>
    private void RefreshButtons()
    {
        if (_target is null || placement is null)
            return;
        var building = _target.IsUnderConstruction;
        var busy = IsBusy(_target);
        Panels.SetShown(_speedUp, busy);
        Panels.SetShown(_cancel, building);
        Panels.SetShown(_upgrade, !busy && _target.Info is { MaxLevel: > 1 });
        Panels.SetShown(_move, !building);
        Panels.SetShown(_sell, !busy && _target.IsSellable);
        Panels.SetShown(_info, !building);
        // Sell can be visible yet disabled: IsSellable decides the first, CanSell the second.
        _sell?.SetEnabled(placement.CanSell(_target));
        if (busy && _speedUp?.FindClass("btn-icon-label") is Label label)
        {
            var cost = placement.SpeedUpCost(_target);
            // The free label appears for the same costs, zero or less, at which SpeedUp skips its
            // confirmation.
            label.Text = cost <= 0 ? Loc.Get("bmenu.finish_free") : Loc.Format("bmenu.speed_up_cost", cost);
        }
    }

    private void ShowTitle()
    {
        if (_target is not null)
            SetHint(Title(_target));
    }

    private static string Title(Building b) =>
        Loc.Format("build.name_level", Loc.Building(b.Definition.Id ?? "", b.Definition.DisplayName), b.Level);

    private void SetHint(string text)
    {
        if (_hint is not null)
            _hint.Text = text;
    }
}
