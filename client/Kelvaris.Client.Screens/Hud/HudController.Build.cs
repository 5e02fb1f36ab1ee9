/*
 * Builds the HUD's elements into the loaded document and keeps those that later change in fields.
 * OnEnable calls Build once, after the store is set and before it subscribes and refreshes. The
 * badge, shield and buttons come first, then the currency and drone chips are inserted ahead of
 * what the bar already holds, and the toast goes on the root. The refresh methods in the class's
 * other parts write to these fields and skip the ones that are still null.
 */
using Kelvaris.Core;
using Kelvaris.Economy;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.UI;
using Kelvaris.Profile;
using Kelvaris.Rules;

namespace Kelvaris.UI;

public sealed partial class HudController
{
    public const string BarName = "hud";
    public const string TopRowName = "top-row";
    public const string TopRightName = "top-right";
    public const string AttackIconName = "attack-icon";
    public const string ChipPrefix = "hud-";

    private static readonly Color ToastBackground = new(0.17f, 0.18f, 0.23f, 0.92f);
    private static readonly Color ToastText = new(0.91f, 0.84f, 0.72f, 1f);
    private static readonly Color ToastBorder = new(1f, 0.76f, 0.3f, 1f);

    /// <summary>
    /// Stays null when the template lacks the bar or the top row; Subscribe then leaves out the
    /// ProfileChanged handler.
    /// </summary>
    private UiElement? _profile;
    private UiElement? _avatar;
    private Label? _name;
    private Label? _level;
    private UiElement? _xpFill;
    private Label? _xpText;
    private UiElement? _shield;
    private Label? _shieldText;
    private Label? _reportsBadge;
    private HitButton? _drones;
    private Label? _dronesText;

    /// <summary>
    /// The template decides what appears: without a bar there is just the toast, and with a bar but
    /// no top row there are chips but no badge, shield or buttons.
    /// </summary>
    private void Build(UiElement root)
    {
        var bar = root.Find(BarName);
        if (bar is not null && root.Find(TopRowName) is { } topRow)
            BuildTopRow(root, bar, topRow);
        if (bar is not null)
            BuildChips(bar);
        Toast = BuildToast();
        root.Add(Toast);
    }

    private void BuildTopRow(UiElement root, UiElement bar, UiElement topRow)
    {
        topRow.Insert(0, BuildBadge());
        // Has to follow BuildBadge, which creates the name and avatar elements that it fills.
        RefreshProfile();
        StartTask(PrewarmWindows());
        _shield = Panels.Passive("hud-shield", "hud-shield");
        _shield.PickMode = PickMode.Position;
        var shieldIconElement = Panels.Passive("", "hud-shield-icon");
        Panels.SetBackground(shieldIconElement, shieldIcon);
        _shieldText = Panels.PassiveLabel("", "hud-shield-text", "");
        _shield.Add(shieldIconElement);
        _shield.Add(_shieldText);
        // Hidden until UpdateShield finds an end time later than the server's clock.
        Panels.SetShown(_shield, false);
        bar.Add(_shield);
        if (root.Find(TopRightName) is { } topRight)
        {
            var reportsButton = Panels.Button("reports-button", "btn-round", OpenReports);
            Panels.SetBackground(reportsButton, reportIcon);
            _reportsBadge = Panels.PassiveLabel("reports-badge", "btn-badge", "0");
            Panels.SetShown(_reportsBadge, false);
            reportsButton.Add(_reportsBadge);
            topRight.Add(reportsButton);
            var settingsButton = Panels.Button("settings-button", "btn-round", OpenSettings);
            Panels.SetBackground(settingsButton, settingsIcon);
            topRight.Add(settingsButton);
        }
        // The attack icon belongs to the template, so only its picture is replaced, and without a
        // loaded sprite it keeps the template's look.
        if (root.Find(AttackIconName) is { } attack && mapIcon is not null)
            Panels.SetBackground(attack, mapIcon);
        // The reply ends in ApplyStatus, which writes to the reports badge and the shield, so both
        // are built before the request starts. Without a top row no request is made.
        StartTask(RefreshStatus());
    }

    private UiElement BuildBadge()
    {
        _profile = new UiElement { Name = "hud-profile" };
        _profile.AddClass("hud-profile");
        // OpenProfile looks for the window at the time of the click, so the badge can be built
        // before that window exists.
        _profile.AddHandler<ClickEvent>(_ => OpenProfile());
        var avatarBox = Panels.Passive("hud-avatar-box", "hud-avatar-box");
        _avatar = Panels.Passive("hud-avatar", "hud-avatar");
        _level = Panels.PassiveLabel("hud-level", "hud-level-pill", "1");
        avatarBox.Add(_avatar);
        avatarBox.Add(_level);
        var text = Panels.Passive("", "hud-profile-text");
        _name = new Label("") { Name = "player-name" };
        _name.AddClass("hud-name");
        _name.PickMode = PickMode.Ignore;
        var xp = Panels.Passive("", "hud-xp");
        _xpFill = Panels.Passive("", "hud-xp-fill");
        _xpText = Panels.PassiveLabel("", "hud-xp-text", "");
        xp.Add(_xpFill);
        xp.Add(_xpText);
        text.Add(_name);
        text.Add(xp);
        _profile.Add(avatarBox);
        _profile.Add(text);
        return _profile;
    }

    private void BuildChips(UiElement bar)
    {
        // May be null; the chips are then built without a definition and fall back to a white
        // tint.
        var economy = EconomyConfig.Instance;
        int index = 0;
        // Chips take positions 0, 1 and so on in catalogue order, and the drones button follows
        // them: with two currencies it lands at 2, ahead of the shield added earlier. An entry
        // without an id is skipped and uses up no position.
        foreach (var currency in _store!.Catalog.Currencies ?? [])
        {
            if (currency?.Id is not { } id)
                continue;
            // The id is a fresh variable in each pass, so each plus button opens the shop for its
            // own currency.
            var chip = CurrencyChip.Build(currency, economy?.Currency(id), () => OpenShop(id));
            _chips.Add(chip);
            bar.Insert(index++, chip.Root);
        }
        _drones = Panels.Button("hud-drones", "hud-drones", OnDronesTapped);
        var icon = Panels.Passive("", "hud-drones-icon");
        Panels.SetBackground(icon, droneIcon);
        // A placeholder until ShowDrones writes the real counts, which needs both this label and
        // the button.
        _dronesText = Panels.PassiveLabel("", "hud-drones-text", "0/0");
        _drones.Add(icon);
        _drones.Add(_dronesText);
        bar.Insert(index, _drones);
    }

    /// <summary>
    /// The look is set inline, so the toast needs no rule from the style sheet. Margins of 20
    /// percent on both sides leave it the middle 60 percent of the width. It starts hidden;
    /// ShowToast reveals it and OnUpdate hides it when its time is up.
    /// </summary>
    private static Label BuildToast()
    {
        var toast = new Label("") { Name = "toast", PickMode = PickMode.Ignore };
        var style = toast.Style;
        style.Position = Position.Absolute;
        style.Bottom = 190f;
        style.Left = Length.Percent(20f);
        style.Right = Length.Percent(20f);
        style.BackgroundColor = ToastBackground;
        style.Color = ToastText;
        style.FontSize = 24f;
        style.FontWeight = FontWeight.Bold;
        style.TextAlign = TextAlign.Center;
        style.VerticalAlign = VerticalAlign.Middle;
        style.WhiteSpace = WhiteSpace.Normal;
        style.SetPadding(14f, 24f, 14f, 24f);
        style.SetBorderRadius(14f);
        style.SetBorderWidth(2f);
        style.BorderColor = ToastBorder;
        style.Display = Display.None;
        return toast;
    }

    /// <summary>
    /// Runs once while the badge is built and again on each ProfileChanged while the HUD is
    /// subscribed. An avatar id without a picture in the catalogue leaves the present picture in
    /// place.
    /// </summary>
    private void RefreshProfile()
    {
        if (!GameServices.Exists)
            return;
        var services = GameServices.Instance;
        if (_name is not null)
            _name.Text = services.DisplayName;
        if (_avatar is not null && AvatarCatalog.Instance?.Get(services.AvatarId) is { } picture)
            _avatar.Style.BackgroundImage = StyleImage.FromPath(picture);
    }

    /// <summary>
    /// Selects the hub building through the placement controller. Without a hub the player gets a
    /// message instead, and without a placement controller the tap does nothing.
    /// </summary>
    private void OnDronesTapped()
    {
        if (_store?.Hub() is not { } hub)
        {
            ShowToast(Localization.Loc.Get("hud.drones_need_hub"));
            return;
        }
        placement?.SelectUid(hub.Uid);
    }

    /// <summary>One currency's chip: the balance, and for a capped currency the storage bar with its fill.</summary>
    public sealed class CurrencyChip
    {
        /// <summary>
        /// Private, so chips come from Build, which keeps Store and Fill both set for a capped
        /// currency and both null otherwise.
        /// </summary>
        private CurrencyChip(string id, bool capped, UiElement root, Label value, UiElement? store, UiElement? fill)
        {
            Id = id;
            Capped = capped;
            Root = root;
            Value = value;
            Store = store;
            Fill = fill;
        }

        public string Id { get; }

        public bool Capped { get; }

        public UiElement Root { get; }

        public Label Value { get; }

        public UiElement? Store { get; }

        public UiElement? Fill { get; }

        /// <summary>
        /// The currency must have an id; BuildChips filters out those without one before calling.
        /// </summary>
        internal static CurrencyChip Build(CurrencyInfo currency, CurrencyDefinition? definition, Action openShop)
        {
            var id = currency.Id!;
            var root = Panels.Passive(ChipPrefix + id, "hud-item");
            if (currency.Kind == CurrencyKind.Premium)
                root.AddClass("hud-item-premium");
            var icon = Panels.Passive("", "hud-icon");
            SetChipIcon(icon, definition);
            var box = Panels.Passive("", "hud-value-box");
            // Shows 0 until Refresh has a state to read the balance from.
            var value = Panels.PassiveLabel("", "hud-value", "0");
            box.Add(value);
            UiElement? store = null, fill = null;
            if (currency.Capped)
            {
                store = Panels.Passive("", "hud-store");
                fill = Panels.Passive("", "hud-store-fill");
                store.Add(fill);
                box.Add(store);
            }
            var plus = new HitButton(openShop) { Text = "+" };
            plus.AddClass("btn-plus");
            root.Add(icon);
            root.Add(box);
            root.Add(plus);
            return new CurrencyChip(id, currency.Capped, root, value, store, fill);
        }

        private static void SetChipIcon(UiElement icon, CurrencyDefinition? definition)
        {
            // An empty path counts as no icon, the same as a missing definition.
            if (definition?.Icon is { Length: > 0 } path)
                icon.Style.BackgroundImage = StyleImage.FromPath(path);
            else
                Panels.SetIcon(icon, null, definition?.Tint ?? Color.White);
        }
    }
}
