/*
 * Connects a battle flow to the UI document on the same scene object. OnEnable finds the root,
 * styles it and builds the score stars; Initialize, run from OnStart or by a caller, then wires
 * buttons and flow events and fills the plate and cards. From there the flow's Changed event
 * refreshes the cards, while the other parts of the class handle the per-frame figures, the popups
 * and the result panel. Elements are looked up by name, and a missing one is skipped, so the names
 * used here must match the document.
 */
using Kelvaris.Art;
using Kelvaris.Battle;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Profile;
using Kelvaris.UI.Navigation;

namespace Kelvaris.UI;

/// <summary>
/// The battle scene's heads-up display: the enemy plate, the unit cards, the timer, destruction and stars, the
/// defenders, the hint line, the tactics, the damage popups and the result panel. It reads the battle flow and turns
/// presses into calls on it; it changes nothing of the battle itself.
/// </summary>
public sealed partial class BattleHudController : Component
{
    /// <summary>
    /// Inclusive limit: exactly 30 seconds left already counts as low while the battle runs.
    /// </summary>
    public const float LowTimeSeconds = 30f;
    public const int StarPopMs = 280;
    /// <summary>
    /// Delay before the first result star pops; each next one waits StarPopMs longer, giving 150,
    /// 430 and 710 ms.
    /// </summary>
    public const int FirstStarMs = 150;
    /// <summary>
    /// Width in percent of a full destruction bar, so a destruction of 0.5 gives a width of 41
    /// percent.
    /// </summary>
    public const float FillPercent = 82f;
    public const float FirstHintSeconds = 3f;
    public const int IconSize = 64;
    public const float IconOutline = 3f;

    /// <summary>The star drawn by the score and result stars.</summary>
    public const string StarGlyph = "\u2605";

    public StyleSheet? styleSheet;
    public StyleSheet? battleStyleSheet;
    public Camera? worldCamera;

    private readonly Dictionary<string, HitButton> _unitButtons = new(StringComparer.Ordinal);
    /// <summary>
    /// Oldest first: new popups are appended, and the search for one to merge into runs from the
    /// end to meet the youngest first.
    /// </summary>
    private readonly List<Popup> _popups = [];
    // Labels of popups that have faded, kept for the next hits, and each damage number's text, made once.
    private readonly Stack<Label> _spareLabels = new();
    private readonly Dictionary<int, string> _damageTexts = [];
    private readonly List<UiElement> _scoreStarEls = [];
    private BattleFlow? _flow;
    private UiElement? _root;
    private UiPanel? _panel;
    /// <summary>
    /// Unscaled time at which the hint expires; 0 means it has no expiry.
    /// </summary>
    private float _hintUntil;
    /// <summary>
    /// Starts at -1, which no star count matches, so that even a first result of 0 stars builds its
    /// row.
    /// </summary>
    private int _shownResultStars = -1;
    private bool _resultShown;
    /// <summary>
    /// Stays null while only the local result is shown; RefreshUnitBar relies on that to tell
    /// whether the server line may still change.
    /// </summary>
    private ServerClient.FinishBattleResponse? _verdict;
    private Action? _changed;
    private Action<string, float>? _hinted;
    private Action<BattleResult, bool, string, ServerClient.FinishBattleResponse?>? _resultShownHandler;
    private Action<System.Numerics.Vector3, int>? _damaged;

    /// <summary>A damage number rising from a world point; born on scaled game time.</summary>
    public readonly record struct Popup(Label Label, System.Numerics.Vector3 World, float Born)
    {
        /// <summary>The damage the number shows: the sum of the hits it took in.</summary>
        public int Amount { get; init; }
    }

    public BattleFlow? Flow => _flow;

    public UiElement? Root => _root;

    public IReadOnlyList<Popup> Popups => _popups;

    /// <summary>
    /// On the first enable the flow is usually not set yet and Initialize subscribes to Changed; on
    /// a later enable this restores the subscription that OnDisable removed.
    /// </summary>
    protected override void OnEnable()
    {
        _root = SceneObject.GetComponent<UiDocument>()?.Root;
        if (_root is null)
            return;
        _root.PickMode = PickMode.Ignore;
        AddSheet(styleSheet);
        AddSheet(battleStyleSheet);
        // A camera assigned beforehand wins over the scene's main one; popups need it to turn
        // world points into screen positions.
        worldCamera ??= Camera.MainOf(Runtime);
        _panel = _root.Panel;
        BuildScoreStars();
        if (_flow is not null)
            _flow.Changed += _changed;
    }

    /// <summary>
    /// Looks for a flow only if no caller has passed one to Initialize, since a second run would
    /// add the handlers twice.
    /// </summary>
    protected override void OnStart()
    {
        if (_flow is null && Runtime.Scenes.FindFirst<BattleFlow>() is { } flow)
            Initialize(flow);
    }

    protected override void OnDisable()
    {
        if (_flow is not null)
            _flow.Changed -= _changed;
    }

    /// <summary>
    /// Hinted, ResultShown and Damaged stay subscribed while the component is disabled and are
    /// released only here; Changed is handled by OnDisable.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_flow is null)
            return;
        _flow.Hinted -= _hinted;
        _flow.ResultShown -= _resultShownHandler;
        _flow.Damaged -= _damaged;
    }

    /// <summary>Wires the buttons and the flow's events, fills the plate and the cards, hides the result panel.</summary>
    public void Initialize(BattleFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        // During a battle the back key still closes dialogs, but never asks to quit.
        UiNavigator.For(SceneObject.GetComponent<UiDocument>())?.SetRootBack(() => { });
        _flow = flow;
        Wire("end-button", flow.EndBattle);
        Wire("return-button", flow.ReturnHome);
        Wire("focus-button", flow.ToggleFocusMode);
        Wire("defenses-button", flow.FocusDefenses);
        Wire("all-button", flow.AllAttack);
        _changed = RefreshUnitBar;
        _hinted = Hint;
        _resultShownHandler = ShowResult;
        _damaged = ShowDamage;
        flow.Changed += _changed;
        flow.Hinted += _hinted;
        flow.ResultShown += _resultShownHandler;
        flow.Damaged += _damaged;
        FillEnemyPlate();
        BuildUnitBar();
        RefreshUnitBar();
        Element("result-panel")?.RemoveClass("visible");
        // A setup error stays on screen; the normal deploy hint expires after 3 seconds, and
        // ExpireHint then picks the text that follows.
        Hint(flow.SetupError ?? Loc.Get("battle.tap_deploy"), flow.SetupError is null ? FirstHintSeconds : 0f);
    }

    /// <summary>Shows the hint; seconds above 0 make it expire after that much unscaled time, 0 keeps it.</summary>
    public void Hint(string text, float seconds)
    {
        if (Element("hint-label") is not Label label)
            return;
        label.Text = text ?? string.Empty;
        label.EnableClass("empty", label.Text.Length == 0);
        // With 3 seconds at unscaled time 10 the hint expires at 13. Each call overwrites the
        // previous expiry, so a lasting hint cancels a pending one.
        _hintUntil = seconds > 0f ? Clock.UnscaledTime + seconds : 0f;
    }

    /// <summary>Counts, enabled states and selection of the cards; the end button, the tactics bar, the focus marker.</summary>
    public void RefreshUnitBar()
    {
        if (_flow is null)
            return;
        // Retries the build while there are no cards, for example when the available units were
        // still empty during Initialize.
        if (_unitButtons.Count == 0)
            BuildUnitBar();
        var over = _flow.IsOver;
        foreach (var (id, card) in _unitButtons)
        {
            // A unit that is no longer listed keeps its card, which shows ×0 and is disabled.
            var count = _flow.Available.TryGetValue(id, out var left) ? left : 0;
            if (card.Find("count") is Label label)
                label.Text = "×" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            card.SetEnabled(count > 0 && !over);
            card.EnableClass("selected", id == _flow.SelectedUnitId);
        }

        Element("end-button")?.SetEnabled(!over);
        if (Element("tactics-bar") is { } tactics)
            tactics.Style.Display = over ? Display.None : Display.Flex;
        Element("focus-tactic")?.EnableClass("active", _flow.FocusMode);
        // The finish can be given up after the panel has opened, so the server line is corrected
        // here; once a verdict is in, its text stays.
        if (_resultShown && _verdict is null && _flow.FinishState == BattleFinishState.GaveUp)
            SetText("result-server", Loc.Get("battle.no_server"));
    }

    private void BuildScoreStars()
    {
        // Emptied before the row is looked up, so without a row the per-frame code has no stale
        // labels to light. List order matters: star i is lit when i is below the star count.
        _scoreStarEls.Clear();
        if (Element("score-stars") is not { } stars)
            return;
        stars.Clear();
        for (var i = 0; i < 3; i++)
        {
            var star = Passive(new Label(StarGlyph), "score-star");
            stars.Add(star);
            _scoreStarEls.Add(star);
        }
    }

    private void BuildUnitBar()
    {
        if (_flow is null || Element("unit-bar") is not { } bar)
            return;
        bar.Clear();
        _unitButtons.Clear();
        foreach (var (id, _) in _flow.Available)
            bar.Add(Card(id, _flow.Catalog?.Find(id)));
    }

    private HitButton Card(string id, Army.UnitDefinition? definition)
    {
        // The press reads the flow at that moment and passes the captured id, the same key under
        // which the card is stored.
        var card = new HitButton(() => _flow?.SelectUnit(id)) { Text = "" };
        card.AddClass("unit-card");
        var icon = Passive(new UiElement(), "unit-icon");
        // Units without a definition or sprite get a drawn circle, and those without a definition
        // show their raw id as name.
        icon.Style.BackgroundImage = definition?.Sprite is { Length: > 0 } sprite
            ? StyleImage.FromPath(sprite)
            : StyleImage.FromSprite(PlaceholderArt.CreateCircle(IconSize, Color.White, Color.Black, IconOutline));
        card.Add(icon);
        var name = definition?.Id is { } defId ? Loc.Unit(defId, definition.DisplayName) : id;
        card.Add(Passive(new Label(name), "unit-name"));
        var count = Passive(new Label(""), "unit-count");
        // RefreshUnitBar finds the label by this name and fills in its text.
        count.Name = "count";
        card.Add(count);
        card.Add(Passive(new UiElement(), "unit-sel"));
        _unitButtons[id] = card;
        return card;
    }

    private void FillEnemyPlate()
    {
        // Without a server battle the level is hidden, no tag is added and avatar id 0 is looked
        // up. With one, name "Ann" and tag "7K" read "Ann #7K".
        var server = BattleContext.Server;
        var name = _flow!.DefenderName;
        if (server is not null && !string.IsNullOrEmpty(server.defenderTag))
            name += " #" + server.defenderTag;
        SetText("enemy-name", name);
        if (Element("enemy-level") is Label level)
        {
            level.Text = server is null ? string.Empty : server.defenderLevel.ToString(System.Globalization.CultureInfo.CurrentCulture);
            level.Style.Display = server is null ? Display.None : Display.Flex;
        }

        if (Element("enemy-avatar") is { } avatar && AvatarCatalog.Instance is { } avatars
            && avatars.Get(server?.defenderAvatarId ?? 0) is { Length: > 0 } path)
        {
            avatar.Style.BackgroundImage = StyleImage.FromPath(path);
        }
    }

    private void Wire(string name, Action action)
    {
        if (Element(name) is Button button)
            button.Clicked += action;
    }

    private void AddSheet(StyleSheet? sheet)
    {
        // The check keeps a repeated enable from adding the same sheet twice to one root.
        if (sheet is not null && !_root!.StyleSheets.Contains(sheet))
            _root.StyleSheets.Add(sheet);
    }

    private UiElement? Element(string name) => _root?.Find(name);

    private void SetText(string name, string text)
    {
        if (Element(name) is Label label)
            label.Text = text;
    }

    /// <summary>
    /// Adds the class and takes the element out of picking, so that a card's icon and labels don't
    /// intercept presses meant for the card.
    /// </summary>
    private static T Passive<T>(T element, string className)
        where T : UiElement
    {
        element.AddClass(className);
        element.PickMode = PickMode.Ignore;
        return element;
    }
}
