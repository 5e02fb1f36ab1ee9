using Kelvaris.Army;
using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;

namespace Kelvaris.UI;

/// <summary>
/// The home scene's top bar: the profile badge with level and experience, one chip per currency with its storage
/// fill, the drones and shield chips, the reports and settings buttons, and the toast line at the bottom that the
/// other home screens show their messages on. It reads the player state only through the store and sends no command.
/// </summary>
public sealed partial class HudController : Component
{
    /// <summary>Unscaled seconds that a toast stays.</summary>
    public const float ToastSeconds = 2.2f;

    /// <summary>The storage share from which a capped chip is marked "warn".</summary>
    public const float StoreWarnShare = 0.8f;

    // Every 30th frame the shield's remaining time is shown again.
    private const int ShieldFrames = 30;

    // Scene settings; each unset one is filled from the scene when the HUD is enabled or a window is opened.
    public MapController? map;
    public PlacementController? placement;
    public ArmyService? army;
    public IProfileWindow? profile;
    public ISettingsWindow? settingsPanel;
    public IShopWindow? shop;
    public IReportsWindow? reports;
    public StyleSheet? styleSheet;
    public Sprite? droneIcon;
    public Sprite? mapIcon;
    public Sprite? reportIcon;
    public Sprite? shieldIcon;
    public Sprite? settingsIcon;

    private readonly List<CurrencyChip> _chips = [];
    private GameStore? _store;
    private UiElement? _root;
    private float _toastUntil;
    private DateTime? _shieldUntil;
    private bool _built;
    private Action? _refresh;
    private Action<int, int>? _levelChanged;
    private Action<string?>? _storageFull;
    private Action<string>? _refused;
    private Action? _profileChanged;
    private Action<string, string>? _rejected;

    /// <summary>The toast line; null until the HUD is enabled on a document.</summary>
    public Label? Toast { get; private set; }

    public IReadOnlyList<CurrencyChip> Chips => _chips;

    /// <summary>Shows the text on the toast line for <see cref="ToastSeconds"/>; a new toast replaces the one shown.</summary>
    public void ShowToast(string text)
    {
        if (Toast is null)
            return;
        Toast.Text = text;
        Panels.SetShown(Toast, true);
        _toastUntil = Clock.UnscaledTime + ToastSeconds;
    }

    /// <summary>Takes the toast away at once (a modal panel over it says the news itself, or would hide half of it).</summary>
    public void HideToast()
    {
        if (Toast is null)
            return;
        _toastUntil = 0f;
        Panels.SetShown(Toast, false);
    }

    /// <summary>Shows the text of a rule error code on the toast line.</summary>
    public void ShowRefusal(string code) => ShowToast(Loc.Error(code));

    /// <summary>The reports status: the unseen count on the badge (hidden at 0, with the report sound above) and the shield's end.</summary>
    public void ApplyStatus(int unseen, DateTime? shieldUntil)
    {
        _shieldUntil = shieldUntil;
        if (_reportsBadge is not null)
        {
            _reportsBadge.Text = unseen.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Panels.SetShown(_reportsBadge, unseen > 0);
        }
        if (unseen > 0)
            AudioService.Instance.Play(SfxId.Report);
        UpdateShield();
    }

    public void OpenProfile()
    {
        profile = Panels.FillIn(Runtime, profile);
        profile?.Open();
    }

    public void OpenSettings()
    {
        settingsPanel = Panels.FillIn(Runtime, settingsPanel);
        settingsPanel?.Open();
    }

    public void OpenShop(string currencyId)
    {
        shop = Panels.FillIn(Runtime, shop);
        shop?.Open(currencyId);
    }

    public void OpenReports()
    {
        reports = Panels.FillIn(Runtime, reports);
        reports?.Open();
    }

    protected override void OnEnable()
    {
        _store = GameServices.Instance.Store;
        map = Panels.FillIn(Runtime, map);
        placement = Panels.FillIn(Runtime, placement);
        army = Panels.FillIn(Runtime, army);
        _root = SceneObject.GetComponent<UiDocument>()?.Root;
        if (_root is not null && !_built)
        {
            _built = true;
            Panels.AddSheet(_root, styleSheet);
            Build(_root);
        }
        Subscribe();
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (Toast is not null && _toastUntil > 0f && Clock.UnscaledTime >= _toastUntil)
        {
            _toastUntil = 0f;
            Panels.SetShown(Toast, false);
        }
        if (_shieldUntil.HasValue && Clock.FrameCount % ShieldFrames == 0)
            UpdateShield();
    }

    protected override void OnDisable()
    {
        if (_store is not null)
        {
            _store.Changed -= _refresh;
            _store.LevelChanged -= _levelChanged;
        }
        if (map is not null)
            map.StorageFull -= _storageFull;
        if (placement is not null)
            placement.Refused -= _refused;
        if (army is not null)
            army.Refused -= _refused;
        if (GameServices.Exists)
        {
            GameServices.Instance.ProfileChanged -= _profileChanged;
            GameServices.Instance.Sync.Rejected -= _rejected;
        }
    }

    private void Subscribe()
    {
        _refresh ??= Refresh;
        _levelChanged ??= (_, level) => ShowToast(Loc.Format("hud.level_up", level));
        _storageFull ??= currency => ShowToast(Loc.Format("hud.storage_full", Loc.Currency(currency ?? "")));
        _refused ??= ShowRefusal;
        _rejected ??= (_, code) => ShowToast(Loc.Format("hud.server_fixed", Loc.Error(code)));
        _store!.Changed += _refresh;
        _store.LevelChanged += _levelChanged;
        if (map is not null)
            map.StorageFull += _storageFull;
        if (placement is not null)
            placement.Refused += _refused;
        if (army is not null)
            army.Refused += _refused;
        if (_profile is not null)
        {
            _profileChanged ??= RefreshProfile;
            GameServices.Instance.ProfileChanged += _profileChanged;
        }
        GameServices.Instance.Sync.Rejected += _rejected;
    }

    private void UpdateShield()
    {
        if (_shield is null)
            return;
        var now = GameServices.Instance.ServerNow;
        bool running = _shieldUntil is { } until && until > now;
        Panels.SetShown(_shield, running);
        if (running && _shieldText is not null)
            _shieldText.Text = UiText.Span(_shieldUntil!.Value - now);
    }
}
