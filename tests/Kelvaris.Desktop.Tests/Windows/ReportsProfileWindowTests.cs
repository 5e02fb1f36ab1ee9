/*
 * Draws the battle reports and the player profile in Russian, with data served by a loopback
 * server, and looks for layout and translation faults. Each test signs the device in, prepares the
 * server's data and then calls WindowShotRig.Shoot, which opens the panel at its OpenFrame and
 * calls back on every drawn frame. The panels are examined inside those callbacks, while the
 * window is still running, and the results are asserted once it has closed.
 */
using Kelvaris.Client.Screens.Tests.Net;
using Kelvaris.Core;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests.Windows;

[Collection(WindowCollection.Name)]
public sealed class ReportsProfileWindowTests
{
    /// <summary>
    /// The panel opens at frame 4, which leaves 56 frames for the server's answer and the layout
    /// before the first picture.
    /// </summary>
    private const int ShotFrame = 60;

    [DisplayFact]
    public void The_reports_window_draws_stored_battles_from_the_server_in_russian()
    {
        using var server = new LoopbackRig();
        using var rig = new WindowShotRig();
        rig.LoadGame(Language.Ru, state => state.Level = 8);
        // The device id is stored first: storing it later would drop the token that goes with it.
        var (token, playerId) = server.SignIn(DeviceIdentity.Commit());
        server.StoreReports(playerId, Battles());
        DeviceIdentity.Token = token;
        ReportsPanelController? reports = null;
        List<string> faults = [];
        var cards = 0;

        var saved = rig.Shoot(d =>
        {
            reports = ReportsPanelController.AddTo(d);
            // Set before Open, so that the panel already has the loopback address when it opens.
            reports.serverUrl = server.BaseUrl;
            reports.Open();
        }, frame =>
        {
            // Frame 59, one before the first picture, so the checks cover the same tab that the
            // picture shows.
            if (frame == ShotFrame - 1)
            {
                faults = WindowShotRig.Faults(reports!.Root!.Find("reports-panel")!);
                cards = reports.Root.FindAllClass("report-card").Count;
            }
            // Frame 62: the first picture was requested at 60, and the new tab gets ten frames to
            // settle before the second at 72.
            if (frame == ShotFrame + 2)
                reports!.ShowTab(ReportsPanelController.Tab.Attack);
        }, (ShotFrame, "reports-ru.png"), (ShotFrame + 12, "reports-attacks-ru.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
        // Battles b1 to b4 are incoming and b5 and b6 are not; the count was taken before the
        // switch to the Attack tab.
        Assert.Equal(4, cards);
        Assert.Empty(faults);
    }

    [DisplayFact]
    public void The_profile_window_and_its_avatar_picker_draw_the_server_profile_in_russian()
    {
        using var server = new LoopbackRig();
        using var rig = new WindowShotRig();
        rig.LoadGame(Language.Ru, state =>
        {
            state.Level = 6;
            state.Xp = 290;
            StateEngine.SetBalance(state, "regolith", 1840);
            StateEngine.SetBalance(state, "helion", 265);
        });
        var (token, playerId) = server.SignIn(DeviceIdentity.Commit());
        DeviceIdentity.Token = token;
        // Matches the level given to the local game above, so the server's profile and the client
        // agree.
        server.Server.ChangeState(playerId, s => s.Level = 6);
        // The server's reply carries the tag along with the name; both are copied into
        // GameServices below, as is the avatar number that was posted.
        var named = server.Post(token, "/v1/profile/name", new { name = "Сокол" });
        server.Post(token, "/v1/profile/avatar", new { avatarId = 4 });
        GameServices.Instance.PlayerTag = (string)named["tag"]!;
        GameServices.Instance.PlayerName = (string)named["name"]!;
        GameServices.Instance.AvatarId = 4;
        ProfilePanelController? profile = null;
        List<string> faults = [];

        var saved = rig.Shoot(d =>
        {
            profile = ProfilePanelController.AddTo(d);
            profile.serverUrl = server.BaseUrl;
            profile.Open();
        }, frame =>
        {
            // Frames 59 and 71, each one before its picture. AddRange keeps the faults of both
            // views, where an assignment would lose the first set.
            if (frame == ShotFrame - 1 || frame == ShotFrame + 11)
                faults.AddRange(WindowShotRig.Faults(profile!.Root!.Find("profile-panel")!));
            if (frame == ShotFrame + 2)
            {
                // At frame 62 the avatar picker is shown by setting the class directly, without a
                // click, ten frames before the second picture.
                profile!.Root!.Find<Button>("profile-name-edit")!.Focus();
                profile.Root.FindClass("profile-right")!.AddClass("picking");
            }
        }, (ShotFrame, "profile-ru.png"), (ShotFrame + 12, "profile-avatars-ru.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
        Assert.Empty(faults);
    }

    /// <summary>Six stored battles, both ways, with long and short names, seen and unseen, one to avenge.</summary>
    internal static List<ServerClient.ReportItem> Battles()
    {
        // One instant serves the whole list, so the ages keep exact distances from each other,
        // from 4 minutes to 26 hours. The list is not in time order: b5, 12 minutes old, follows
        // b4.
        var now = DateTime.UtcNow;
        return
        [
            Battle("b1", now.AddMinutes(-4), true, "Варга", "K7Q2", 5, 2, 68, 1840, -18, 0, false, canRevenge: true),
            Battle("b2", now.AddMinutes(-50), true, "Ostrog", "", 9, 1, 31, 0, 6, 0, false),
            Battle("b3", now.AddHours(-3), true, "Nyx", "ZZ01", 11, 3, 100, 4200, -24, 0, true),
            Battle("b4", now.AddHours(-26), true, "Kessel", "A1B2", 4, 0, 12, 0, 9, 0, true),
            Battle("b5", now.AddMinutes(-12), false, "Tharsis", "M3X9", 6, 3, 100, 2650, 21, 5, false),
            Battle("b6", now.AddHours(-5), false, "Orin", "", 8, 1, 44, 380, -7, 12, true),
        ];
    }

    /// <summary>
    /// The avatar comes from the level and stays within 1 to 12: level 5 gives 6, level 11 gives 12
    /// and level 12 would give 1.
    /// </summary>
    private static ServerClient.ReportItem Battle(string id, DateTime at, bool incoming, string name, string tag, int level, int stars,
        int destruction, int loot, int points, int units, bool seen, bool canRevenge = false) => new()
        {
            battleId = id,
            atUtc = at,
            incoming = incoming,
            otherId = "p-" + id,
            otherName = name,
            otherTag = tag,
            otherAvatarId = level % 12 + 1,
            otherLevel = level,
            stars = stars,
            destruction = destruction,
            lootOre = loot,
            pointsDelta = points,
            unitsLost = units,
            canRevenge = canRevenge,
            seen = seen,
        };
}
