using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Map;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Audio;

/// <summary>
/// The home scene's sounds: the base ambience and the home music, the tap sound on the scene's UI, and one effect
/// (or a haptic tap) for each event of the map, placement, the army service and the store. It has no per-frame step.
/// </summary>
public sealed partial class AudioHooksHome : Component
{
    public const float AmbientFadeSeconds = 1f;

    /// <summary>The shortest unscaled time between two haptic taps of a dragged building crossing cells.</summary>
    public const float CellTickGap = 0.06f;

    private GameStore? _store;
    private float _lastCellTick = float.NegativeInfinity;
    private int _drones;
    private Action<int, int>? _levelChanged;
    private Action? _loaded;
    private Action? _changed;

    protected override void OnStart()
    {
        AudioService.Instance.SetAmbient(AmbientId.Base, AmbientFadeSeconds);
        MusicDirector.Instance.SetScene(MusicScene.Home);
        UiTapHook.AttachScene(Runtime, UiNavigator.For);
        WirePlacement(Runtime.Scenes.FindFirst<PlacementController>());
        WireMap(Runtime.Scenes.FindFirst<MapController>());
        WireArmy(Runtime.Scenes.FindFirst<ArmyService>());
        WireStore(GameServices.Instance.Store);
    }

    protected override void OnDestroy()
    {
        if (_store is null)
            return;
        _store.LevelChanged -= _levelChanged;
        _store.Loaded -= _loaded;
        _store.Changed -= _changed;
    }

    private static void Play(SfxId id) => AudioService.Instance.Play(id);

    private void WireMap(MapController? map)
    {
        if (map is null)
            return;
        map.BuildingCompleted += _ => Play(SfxId.BuildComplete);
        map.ResourcesCollected += (_, _) => Play(SfxId.Collect);
        map.HarvestStarted += _ => Play(SfxId.HarvestStart);
        map.StorageFull += _ => Play(SfxId.UiDenied);
        map.ZoneUnlocked += _ => Play(SfxId.ZoneUnlock);
    }

    private static void WireArmy(ArmyService? army)
    {
        if (army is null)
            return;
        army.UnitsTrained += _ => Play(SfxId.UnitTrained);
        army.Refused += _ => Play(SfxId.UiDenied);
    }

    // A server state brings its drones silently: the store raises Loaded before Changed.
    private void WireStore(GameStore store)
    {
        _store = store;
        _drones = store.Drones();
        _levelChanged = (_, _) => Play(SfxId.LevelUp);
        _loaded = () => _drones = store.Drones();
        _changed = () =>
        {
            int drones = store.Drones();
            if (drones > _drones)
                Play(SfxId.DroneReady);
            _drones = drones;
        };
        store.LevelChanged += _levelChanged;
        store.Loaded += _loaded;
        store.Changed += _changed;
    }

    private void TapForCell()
    {
        float now = Clock.UnscaledTime;
        if (now - _lastCellTick < CellTickGap)
            return;
        _lastCellTick = now;
        Haptics.Tap();
    }
}
