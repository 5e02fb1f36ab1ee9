using System.Collections;
using System.Globalization;
using Kelvaris.Audio;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Economy;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Profile;

namespace Kelvaris.UI;

/// <summary>
/// The battle reports window: the defences (attacks on the player) and the player's own attacks, each tab with its
/// unseen count, a summary of war points, shield and army, and a card per report with revenge where the server
/// allows it. Every show reloads the reports, which the server then marks seen.
/// </summary>
public sealed class ReportsPanelController : ServerWindowController, IReportsWindow
{
    public const string TemplatePath = "ui/reports.ui.xml";
    public const string StylePath = "ui/reports.css";
    public const string Minus = "\u2212";

    public static readonly Color EmptyStarTint = new(0.27f, 0.29f, 0.37f, 1f);

    /// <summary>Sprite resource paths of the window's icons; each may be unset.</summary>
    public string? revengeIcon, starIcon, warPointsIcon, shieldIcon, timerIcon, oreIcon, unitsIcon, defenceIcon, attackIcon;

    /// <summary>The home flow that opens the world map for revenge; the first in the scene when unset.</summary>
    public HomeFlow? homeFlow;

    /// <summary>The home HUD that hears the shield end and the cleared badge after every load; the first in the scene when unset.</summary>
    public HudController? hud;

    private readonly Dictionary<Tab, (Button Button, Label Badge)> _tabViews = [];
    private UiElement? _list;
    private UiElement? _summary;
    private Label? _status;
    private ServerClient.ReportsResponse? _data;
    private Tab _tab;
    private bool _busy;

    public enum Tab
    {
        Defence = 0,
        Attack = 1,
    }

    /// <summary>The shown tab.</summary>
    public Tab Shown => _tab;

    /// <summary>A load is in flight.</summary>
    public bool Busy => _busy;

    protected override string OverlayName => "reports-overlay";

    protected override string WindowTitle => "Reports panel";

    /// <summary>Adds the window to a document's object with the shipped template, sheet and icons.</summary>
    public static ReportsPanelController AddTo(UiDocument document)
    {
        var reports = AddTo<ReportsPanelController>(document, TemplatePath, StylePath);
        reports.starIcon = "Art/Icons/xp";
        reports.shieldIcon = "Art/Icons/shield";
        reports.warPointsIcon = "Art/Icons/war_points";
        reports.timerIcon = "Art/Icons/timer";
        reports.oreIcon = EconomyConfig.Instance?.Soft?.Icon;
        reports.unitsIcon = "Art/Icons/tab_military";
        reports.defenceIcon = "Art/Icons/tab_defence";
        reports.attackIcon = "Art/Icons/attack";
        reports.revengeIcon = "Art/Icons/attack";
        return reports;
    }

    /// <summary>For a defence the player won when the attacker took fewer than 2 stars; for an attack with 2 or more.</summary>
    public static bool IsWin(bool incoming, int stars) => incoming ? stars < 2 : stars >= 2;

    /// <summary>A tab's unseen count as its badge shows it.</summary>
    public static string BadgeText(int count) => count >= 100 ? "99+" : count.ToString(CultureInfo.InvariantCulture);

    public void Open() => Nav?.Open(this);

    /// <summary>Closes the window and opens the world map to attack the player.</summary>
    public void Revenge(string targetId)
    {
        Play(SfxId.UiTap);
        Close();
        homeFlow ??= Runtime.Scenes.FindFirst<HomeFlow>();
        // The target is left only for a map that opens now: while another scene change runs, the player is already on
        // the way elsewhere, and a target left behind would turn the next ordinary visit to the map into an attack.
        if (homeFlow is null || SceneLoader.IsLoading)
            return;
        BattleContext.PendingRevengeId = targetId;
        homeFlow.OpenMap();
    }

    /// <summary>Shows a tab's reports, in reply order.</summary>
    public void ShowTab(Tab tab)
    {
        _tab = tab;
        foreach (var (id, view) in _tabViews)
            view.Button.EnableClass("selected", id == tab);
        if (_list is null)
            return;
        _list.Clear();
        if (_data is null)
            return;
        var now = GameServices.Instance.ServerNow;
        var incoming = tab == Tab.Defence;
        foreach (var report in _data.items ?? [])
        {
            if (report is not null && report.incoming == incoming)
                _list.Add(Card(report, now));
        }
        if (_list.ChildCount > 0)
            SetStatus(null);
        else
            SetStatus(Loc.Get(incoming ? "rep.none_defence" : "rep.none_attack"));
    }

    protected override void Wire(UiElement overlay)
    {
        _list = overlay.Find("reports-list");
        _summary = overlay.Find("reports-summary");
        _status = overlay.Find<Label>("reports-status");
        OnClick(overlay.Find<Button>("reports-close"), Close);
        if (overlay.Find("reports-tabs") is { } tabs)
        {
            AddTab(tabs, Tab.Defence, "rep.tab_defence", defenceIcon);
            AddTab(tabs, Tab.Attack, "rep.tab_attack", attackIcon);
        }
    }

    protected override void AfterShow() => StartTask(Refresh());

    /// <summary>Takes a reply to the reports load: a body replaces the data, a failure keeps it and says why.</summary>
    internal void Apply(ServerClient.Reply<ServerClient.ReportsResponse> reply)
    {
        _busy = false;
        if (!reply.Ok || reply.Body is not { } body)
        {
            SetStatus(Loc.Get(FailureKey(reply, "rep.load_failed")));
            return;
        }
        _data = body;
        DrawSummary(body);
        var items = body.items ?? [];
        var defences = items.Count(r => r is { incoming: true, seen: false });
        var attacks = items.Count(r => r is { incoming: false, seen: false });
        SetBadge(Tab.Defence, defences);
        SetBadge(Tab.Attack, attacks);
        ShowTab(defences == 0 && attacks > 0 ? Tab.Attack : Tab.Defence);
        hud ??= Runtime.Scenes.FindFirst<HudController>();
        hud?.ApplyStatus(0, body.shieldUntilUtc);
    }

    private IEnumerator Refresh()
    {
        if (_busy)
            yield break;
        _busy = true;
        SetStatus(Loc.Get("common.loading"));
        ServerClient.Reply<ServerClient.ReportsResponse>? reply = null;
        yield return SignedClient().GetReports(r => reply = r);
        Apply(reply ?? new ServerClient.Reply<ServerClient.ReportsResponse> { Ok = false, IsNetworkError = true });
    }

    private void AddTab(UiElement tabs, Tab tab, string key, string? icon)
    {
        var button = ButtonOf(() => ShowTab(tab), "", "tab");
        var picture = Passive(new UiElement { Name = "tab-icon" }, "tab-icon");
        SetPicture(picture, icon);
        button.Add(picture);
        button.Add(Passive(new Label { Name = "tab-label", Text = Loc.Get(key) }, "tab-label"));
        var badge = Passive(new Label { Name = "tab-badge" }, "tab-badge");
        badge.Style.Display = Display.None;
        button.Add(badge);
        tabs.Add(button);
        _tabViews[tab] = (button, badge);
    }

    private void SetBadge(Tab tab, int count)
    {
        if (!_tabViews.TryGetValue(tab, out var view))
            return;
        view.Badge.Text = BadgeText(count);
        view.Badge.Style.Display = count > 0 ? Display.Flex : Display.None;
    }

    private void SetStatus(string? text)
    {
        if (_status is null)
            return;
        _status.Text = text ?? "";
        _status.Style.Display = text is null ? Display.None : Display.Flex;
    }

    private void DrawSummary(ServerClient.ReportsResponse body)
    {
        if (_summary is null)
            return;
        _summary.Clear();
        var now = GameServices.Instance.ServerNow;
        _summary.Add(Chip(warPointsIcon, Loc.Format("rep.war_points", body.warPoints)));
        if (body.shieldUntilUtc is { } shield && shield > now)
            _summary.Add(Chip(shieldIcon, Loc.Format("rep.shield", UiText.Span(shield - now))));
        if (body.armyReturnUtc is { } army && army > now)
            _summary.Add(Chip(timerIcon, Loc.Format("rep.army_back", UiText.Span(army - now))));
    }

    private static UiElement Chip(string? icon, string text)
    {
        var chip = Passive(new UiElement(), "chip", "rep-chip");
        var picture = Passive(new UiElement(), "rep-chip-icon");
        SetPicture(picture, icon);
        picture.Style.Display = string.IsNullOrEmpty(icon) ? Display.None : Display.Flex;
        chip.Add(picture);
        chip.Add(Text(text, "rep-chip-text"));
        return chip;
    }

    private UiElement Card(ServerClient.ReportItem report, DateTime now)
    {
        var win = IsWin(report.incoming, report.stars);
        var card = Passive(new UiElement(), "report-card");
        card.EnableClass("loss", !win);
        var avatar = Passive(new UiElement(), "report-avatar");
        if (AvatarCatalog.Instance is { } avatars)
            SetPicture(avatar, avatars.Get(report.otherAvatarId));
        card.Add(avatar);
        card.Add(Main(report));
        var side = Passive(new UiElement(), "report-side");
        var result = Text(Loc.Get(!win ? "rep.loss" : report.incoming ? "rep.defended" : "rep.win"), "report-result");
        result.EnableClass("loss", !win);
        side.Add(result);
        side.Add(Text(UiText.Ago(now - report.atUtc), "report-time"));
        card.Add(side);
        if (report.canRevenge && report.otherId is { } otherId)
            card.Add(RevengeBox(otherId));
        return card;
    }

    private UiElement Main(ServerClient.ReportItem report)
    {
        var main = Passive(new UiElement(), "report-main");
        var top = Passive(new UiElement(), "report-top");
        var name = report.otherName ?? "";
        if (!string.IsNullOrEmpty(report.otherTag))
            name += " #" + report.otherTag;
        top.Add(Text(name, "report-name"));
        top.Add(Text(Loc.Format("common.lv", report.otherLevel), "chip", "report-lv"));
        if (!report.seen)
            top.Add(Text(Loc.Get("rep.new"), "report-new"));
        main.Add(top);
        var stats = Passive(new UiElement(), "report-stats");
        stats.Add(Stars(report.stars));
        foreach (var (icon, text, sign) in Stats(report))
            stats.Add(Stat(icon, text, sign));
        main.Add(stats);
        return main;
    }

    private UiElement Stars(int count)
    {
        var row = Passive(new UiElement(), "report-stars");
        for (var i = 0; i < 3; i++)
        {
            var star = Passive(new UiElement(), "report-star");
            SetPicture(star, starIcon);
            if (i >= count)
                star.Style.BackgroundTint = EmptyStarTint;
            row.Add(star);
        }
        return row;
    }

    /// <summary>The four figures of a report: destruction, loot, war points and units lost, each with the sign that colours it.</summary>
    private List<(string? Icon, string Text, int Sign)> Stats(ServerClient.ReportItem report)
    {
        var culture = CultureInfo.CurrentCulture;
        var loot = (report.incoming ? Minus : "+") + report.lootOre.ToString("N0", culture);
        var lootSign = report.lootOre == 0 ? 0 : report.incoming ? -1 : 1;
        var points = report.pointsDelta > 0 ? "+" : report.pointsDelta < 0 ? Minus : "";
        // In 64 bits: the absolute value of the smallest int does not fit in an int.
        points += Math.Abs((long)report.pointsDelta).ToString(CultureInfo.InvariantCulture);
        var units = report.unitsLost <= 0 ? "0" : Minus + report.unitsLost.ToString(CultureInfo.InvariantCulture);
        return
        [
            (null, report.destruction.ToString(CultureInfo.InvariantCulture) + "%", 0),
            (oreIcon, loot, lootSign),
            (warPointsIcon, points, Math.Sign(report.pointsDelta)),
            (unitsIcon, units, report.unitsLost > 0 ? -1 : 0),
        ];
    }

    private static UiElement Stat(string? icon, string text, int sign)
    {
        var stat = Passive(new UiElement(), "report-stat");
        if (!string.IsNullOrEmpty(icon))
        {
            var picture = Passive(new UiElement(), "report-stat-icon");
            SetPicture(picture, icon);
            stat.Add(picture);
        }
        var label = Text(text, "report-stat-text");
        label.EnableClass("good", sign > 0);
        label.EnableClass("bad", sign < 0);
        stat.Add(label);
        return stat;
    }

    private UiElement RevengeBox(string otherId)
    {
        var box = Passive(new UiElement(), "report-revenge-box");
        var button = ButtonOf(() => Revenge(otherId), "", "report-revenge");
        var icon = Passive(new UiElement(), "report-revenge-icon");
        SetPicture(icon, revengeIcon);
        button.Add(icon);
        box.Add(button);
        box.Add(Text(Loc.Get("rep.revenge"), "action-label", "report-revenge-label"));
        return box;
    }
}
