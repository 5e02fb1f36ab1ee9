/*
 * Signs a player in on a loopback server and adds the reports window to a headless scene, pointed
 * at that server. Tests make reports with Report, hand them to Store, call OpenAndLoad, and then
 * read the list, status and badges. Disposing the rig ends both the scene and the server.
 */
using Kelvaris.Client.Screens.Tests.Net;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Windows;

/// <summary>The reports window of a signed-in player of the real loopback server.</summary>
public sealed class ReportsRig : IDisposable
{
    /// <summary>
    /// Numbers the reports, giving ids such as b0001, and dates each one 0.001 minutes (60 ms)
    /// further back than the one before. Reports made with equal minutesAgo thus run from newest to
    /// oldest.
    /// </summary>
    private int _battles;

    public ReportsRig(Language language = Language.En)
    {
        Rig = new HeadlessWindowRig(language);
        (Token, PlayerId) = Server.SignIn();
        // The token is static and must be set before the window opens, as the load signs its
        // request with it.
        DeviceIdentity.Token = Token;
        Reports = ReportsPanelController.AddTo(Rig.Document);
        Reports.serverUrl = Server.BaseUrl;
    }

    /// <summary>
    /// The initializer runs before the constructor body, so the server is there when SignIn is
    /// called.
    /// </summary>
    public LoopbackRig Server { get; } = new();
    public HeadlessWindowRig Rig { get; }
    public ReportsPanelController Reports { get; }
    public string Token { get; }
    public string PlayerId { get; }

    public UiElement List => Rig.Find("reports-list");

    public Label Status => Rig.Find<Label>("reports-status");

    /// <summary>
    /// Searched anew on each call, so after a tab switch it returns the cards of the new tab.
    /// </summary>
    public List<UiElement> Cards => List.FindAllClass("report-card");

    /// <summary>A report of a battle some minutes ago against a player who is not on the server.</summary>
    public ServerClient.ReportItem Report(bool incoming, int stars = 1, bool seen = false, string name = "Raider", string tag = "",
        int loot = 120, int points = 0, int units = 0, int minutesAgo = 5) => new()
        {
            battleId = "b" + (++_battles).ToString("D4"),
            atUtc = DateTime.UtcNow.AddMinutes(-minutesAgo - _battles / 1000.0),
            incoming = incoming,
            otherId = "p-" + name,
            otherName = name,
            otherTag = tag,
            otherAvatarId = 3,
            otherLevel = 7,
            stars = stars,
            destruction = stars * 30,
            lootOre = loot,
            pointsDelta = points,
            unitsLost = units,
            seen = seen,
        };

    public void Store(IEnumerable<ServerClient.ReportItem> reports) => Server.StoreReports(PlayerId, reports);

    /// <summary>Opens the window and runs frames until its load has answered.</summary>
    public void OpenAndLoad()
    {
        Reports.Open();
        Assert.True(Rig.Host.RunUntilReal(() => !Reports.Busy, LoopbackRig.Patience), "the reports did not load");
        Rig.Host.RunFrame();
    }

    /// <summary>
    /// Finds the tab button by the enum's number. A hidden badge reads as "", whatever text its
    /// label still holds.
    /// </summary>
    public string BadgeOf(ReportsPanelController.Tab tab)
    {
        var badge = Rig.Find("reports-tabs").Children[(int)tab].Find<Label>("tab-badge")!;
        return HeadlessWindowRig.IsShown(badge) ? badge.Text : "";
    }

    /// <summary>
    /// Gives the texts in tree order, and an empty array if the card has no such element.
    /// </summary>
    public static string[] Texts(UiElement card, string className) =>
        card.FindAllClass(className).OfType<TextElement>().Select(t => t.Text).ToArray();

    public void Dispose()
    {
        // The window goes first, so it is gone before the server it talks to.
        Rig.Dispose();
        Server.Dispose();
    }
}
