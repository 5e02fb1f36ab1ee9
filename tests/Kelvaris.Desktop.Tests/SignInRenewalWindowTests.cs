using System.Net.Http.Json;
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Server;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// The player's sign-in expires (the server drops the oldest token once the device has signed in often enough
/// elsewhere) while on the world map, in a battle and in the profile window: each flow's own client meets a 401, the
/// sign-in is renewed once for all of them, and the call goes through with the new token.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SignInRenewalWindowTests : IDisposable
{
    private const int Troopers = 6;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-renewal-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new();
    private GameRunRig _rig = null!;
    private int _signIns;
    private int _signInsAtExpiry;
    private string _expiredToken = "";

    [DisplayFact]
    public void An_expired_sign_in_is_renewed_once_on_the_world_map_in_a_battle_and_in_the_profile_window()
    {
        using var rig = new GameRunRig(_data, "--scene", "Home");
        _rig = rig;
        var server = rig.Game.BuiltInServer!;
        server.RequestArrived += request =>
        {
            if (request is { Method: "POST", Target: "/v1/auth/device" })
                Interlocked.Increment(ref _signIns);
        };
        var stats = 0;
        server.RequestArrived += request =>
        {
            if (request.Target == "/v1/profile/stats")
                Interlocked.Increment(ref stats);
        };

        rig.Until("home, signed in", () => AtHome() && Sync.Pulled && Sync.Online)
            .Do(() =>
            {
                server.ChangeState(DeviceIdentity.PlayerId, state =>
                {
                    state.Level = 5;
                    state.Army = [new UnitCountDto { UnitId = "trooper", Count = Troopers }];
                });
                Sync.RequestPull();
            })
            .Until("the army", () => GameServices.Instance.Store.State!.Army.Sum(u => u.Count) == Troopers)
            // The world map's own client loads the world.
            .Do(Expire)
            .Do(() => SceneLoader.Load(WorldMapScene.Name))
            .Until("the world map", () => Scene(WorldMapScene.Name) && Find<WorldMapView>()?.Nodes.Count > 1)
            .Do(RenewedOnce)
            // The world map's client starts the battle; the battle's own client sends its finish.
            .Do(() => Find<WorldMapFlow>()!.Select(Target()))
            .Until("the scouted base", () => Find<WorldMapFlow>()!.AttackBlocker(Target()) is null)
            .Do(Expire)
            .Do(() => Find<WorldMapFlow>()!.AttackSelected())
            .Until("the battle", () => Scene(BattleScene.Name) && Find<BattleFlow>()?.Sim is not null)
            .Do(RenewedOnce)
            .Do(Expire)
            .Do(() => Find<BattleFlow>()!.EndBattle())
            .Until("the verdict", () => Find<BattleFlow>() is { Verdict: not null })
            .Do(RenewedOnce)
            // The profile window's own client reads the battle statistics.
            .Frames(20)
            .Do(() => Find<BattleFlow>()!.ReturnHome())
            .Until("the world map again", () => Scene(WorldMapScene.Name) && Find<WorldMapView>()?.Nodes.Count > 1)
            .Do(() => Find<WorldMapFlow>()!.GoHome())
            .Until("home again", AtHome).Frames(20)
            .Do(Expire)
            .Do(() => Find<ProfilePanelController>()!.Open())
            .Until("the statistics", () => stats == 2 && Shown().Any(e => e.ContentText == Loc.Format("profile.wl", 1, 0) || e.ContentText == Loc.Format("profile.wl", 0, 1)))
            .Do(RenewedOnce)
            .Run(Patience);
    }

    public void Dispose()
    {
        _http.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static SyncService Sync => GameServices.Instance.Sync;

    /// <summary>The device signs in elsewhere until the server has dropped the token the game holds.</summary>
    private void Expire()
    {
        _expiredToken = DeviceIdentity.Token;
        for (var i = 0; i < 8; i++)
        {
            var reply = _http.PostAsJsonAsync(_rig.Game.ServerUrl + "/v1/auth/device", new { deviceId = DeviceIdentity.Stored, platform = "Linux" })
                .GetAwaiter().GetResult();
            reply.EnsureSuccessStatusCode();
        }

        _signInsAtExpiry = Volatile.Read(ref _signIns);
    }

    private void RenewedOnce()
    {
        Assert.Equal(1, Volatile.Read(ref _signIns) - _signInsAtExpiry);
        Assert.NotEqual(_expiredToken, DeviceIdentity.Token);
        Assert.NotEmpty(DeviceIdentity.Token);
    }

    private WorldMapView.NodeVisual Target() => Find<WorldMapView>()!.Nodes.First(n => !n.Own && n.Info.canAttack);

    private IEnumerable<UiElement> Shown() => GameRunRig.Shown(UiSystem.Of(_rig.Runtime)!.Panel.Root);

    private bool Scene(string name) => _rig.Runtime.Scenes.ActiveSceneName == name && !SceneLoader.IsLoading;

    private bool AtHome() => Scene(HomeScene.Name) && Find<MapController>() is not null;

    private T? Find<T>() where T : class => _rig.Runtime.Scenes.FindFirst<T>();
}
