/*
 * Holds the data that describes the sounds as three fixed lists: effects, ambient loops and music
 * playlists. Effect and ambient rows pair a string id with a recipe that is named but not called,
 * so building the lists makes no samples. Music rows carry plain numbers in a TrackPlan instead,
 * which works out its beat and loop length from tempo and bars on each read. The lists do not
 * refer to one another: "Map" and "Battle" stand in both the ambient and the playlist rows as
 * separate strings, so a rename has to be made in each.
 */
namespace Kelvaris.SoundTool;

/// <summary>Every sound the tool makes, with the settings of its cue, and the music playlists.</summary>
public static class SoundTable
{
    /// <summary>
    /// The recipe needs its SoundTool prefix because plain Effects would mean this field inside the
    /// class. Arguments go mostly by position, so two swapped numbers of fitting types still
    /// compile. A row that skips some must name those after the gap: BuildPlace gives Priority by
    /// name and leaves the rest to the defaults. Spatial rows keep their fourth argument between
    /// 0.11 and 0.22, the others between 0.25 and 0.7.
    /// </summary>
    public static readonly CueRecipe[] Effects =
    [
        new("UiTap", SoundTool.Effects.UiTap, 2, 0.35f, MaxVoices: 2, Priority: 64, Bus: "Ui"),
        new("UiDenied", SoundTool.Effects.UiDenied, 1, 0.3f, 0.02f, 1, 0.15f, 64, "Ui"),
        new("BuildPlace", SoundTool.Effects.BuildPlace, 2, 0.7f, Priority: 96),
        new("BuildComplete", SoundTool.Effects.BuildComplete, 1, 0.6f, 0.01f, 2, 0.2f, 80),
        new("Collect", SoundTool.Effects.Collect, 3, 0.5f, 0.03f, 3, 0.06f, 100, "Ui"),
        new("HarvestStart", SoundTool.Effects.HarvestStart, 1, 0.5f, Priority: 110),
        new("UnitTrained", SoundTool.Effects.UnitTrained, 1, 0.55f, 0.02f, 2, 0.1f, 100, "Ui"),
        new("ShotRifle", SoundTool.Effects.ShotRifle, 3, 0.12f, 0.08f, 3, 0.06f, 160, Spatial: true),
        new("ShotTank", SoundTool.Effects.ShotTank, 2, 0.15f, 0.06f, 2, 0.1f, 150, Spatial: true),
        new("ShotTurret", SoundTool.Effects.ShotTurret, 2, 0.11f, 0.06f, 2, 0.06f, 150, Spatial: true),
        new("Impact", SoundTool.Effects.Impact, 3, 0.12f, 0.1f, 3, 0.05f, 170, Spatial: true),
        new("Explosion", SoundTool.Effects.Explosion, 2, 0.19f, 0.06f, 2, 0.12f, 120, Spatial: true),
        new("UnitDeath", SoundTool.Effects.UnitDeath, 2, 0.13f, 0.08f, 2, 0.08f, 140, Spatial: true),
        new("Victory", SoundTool.Effects.Victory, 1, 0.6f, 0f, 1, 1f, 10, "Ui"),
        new("Defeat", SoundTool.Effects.Defeat, 1, 0.6f, 0f, 1, 1f, 10, "Ui"),
        new("LevelUp", SoundTool.Effects.LevelUp, 1, 0.6f, 0f, 1, 0.5f, 20, "Ui"),
        new("ZoneUnlock", SoundTool.Effects.ZoneUnlock, 1, 0.6f, 0.01f, 1, 0.3f, 40),
        new("MapSelect", SoundTool.Effects.MapSelect, 1, 0.45f, 0.03f, 2, 0.06f, 90, "Ui"),
        new("RadioOpen", SoundTool.Effects.RadioOpen, 1, 0.3f, 0.02f, 1, 0.2f, 90, "Ui"),
        new("NotifyPing", SoundTool.Effects.NotifyPing, 1, 0.5f, 0.02f, 1, 0.2f, 80, "Ui"),
        new("SigninSuccess", SoundTool.Effects.SigninSuccess, 1, 0.55f, 0f, 1, 0.5f, 60, "Ui"),
        new("UiError", SoundTool.Effects.UiError, 1, 0.35f, 0.02f, 1, 0.15f, 64, "Ui"),
        new("AvatarSelect", SoundTool.Effects.AvatarSelect, 1, 0.45f, 0.04f, 2, 0.05f, 90, "Ui"),
        new("ShieldUp", SoundTool.Effects.ShieldUp, 1, 0.5f, 0f, 1, 0.3f, 60),
        new("Report", SoundTool.Effects.Report, 1, 0.45f, 0.02f, 1, 0.1f, 90, "Ui"),
        new("Points", SoundTool.Effects.Points, 1, 0.45f, 0.03f, 3, 0.05f, 100, "Ui"),
        new("Sell", SoundTool.Effects.Sell, 1, 0.55f, 0.02f, 1, 0.2f, 90),
        new("XpTick", SoundTool.Effects.XpTick, 2, 0.3f, 0.04f, 3, 0.04f, 150, "Ui"),
        new("XpFill", SoundTool.Effects.XpFill, 1, 0.5f, 0f, 1, 0.3f, 60, "Ui"),
        new("CoinTick", SoundTool.Effects.CoinTick, 3, 0.3f, 0.04f, 3, 0.04f, 150, "Ui"),
        new("DroneReady", SoundTool.Effects.DroneReady, 1, 0.25f, 0.02f, 1, 0.2f, 100),
        new("BuildingCollapse", SoundTool.Effects.BuildingCollapse, 1, 0.22f, 0.05f, 1, 0.3f, 110, Spatial: true),
        new("FireLoop", SoundTool.Effects.FireLoop, 1, 0.35f, 0f, 1, 0f, 200),
        new("BuildLift", SoundTool.Effects.BuildLift, 1, 0.3f, 0.03f, 1, 0.08f, 100),
        new("BuildDrop", SoundTool.Effects.BuildDrop, 1, 0.55f, 0.04f, 2, 0.06f, 100),
    ];

    /// <summary>
    /// Each recipe takes no arguments, so it gets nothing from its row, and the volume is held
    /// beside it as a separate value. The id is a string that the compiler does not tie to the
    /// method's name.
    /// </summary>
    public static readonly (string Id, Func<Buffer> Recipe, float Volume)[] AmbientLoops =
    [
        ("Base", Ambients.Base, 0.7f),
        ("Battle", Ambients.Battle, 0.5f),
        ("Map", Ambients.Map, 0.7f),
    ];

    /// <summary>
    /// Loop length is bars × 4 × 60 / tempo: the three Battle plans at 128 over 8 bars each last 32
    /// × 0.46875 = 15 seconds, while home-2 at 100 lasts 19.2. A new tempo or bar count in one
    /// Battle plan would end that match. The intense plan also shares root 52 and the minor key
    /// with battle-1, but not with battle-2, whose root is 50. Both LoopSingle playlists set their
    /// gap range to 0, and each plan has its own seed, 1 to 8.
    /// </summary>
    public static readonly PlaylistSpec[] Playlists =
    [
        new("Login", [new TrackPlan("login-1", 84, 8, 57, false, [0, 5, 3, 4], 2, false, 4, false, 8, 0.8f, 1400, 1)], 0, 0, LoopSingle: true),
        new("Home", [
            new TrackPlan("home-1", 92, 8, 55, false, [0, 4, 5, 3], 2, true, 8, false, 8, 0.6f, 1800, 2),
            new TrackPlan("home-2", 100, 8, 60, false, [0, 3, 4, 0, 5, 3, 4, 4], 1, true, 8, false, 8, 0.55f, 2000, 3)], 8, 20),
        new("Map", [
            new TrackPlan("map-1", 104, 8, 57, true, [0, 5, 2, 6], 2, true, 8, false, 8, 0.6f, 1600, 4),
            new TrackPlan("map-2", 96, 8, 52, true, [0, 3, 5, 4], 1, false, 8, false, 8, 0.7f, 1500, 5)], 6, 15),
        new("Battle", [
            new TrackPlan("battle-1", 128, 8, 52, true, [0, 5, 3, 6], 1, true, 8, true, 8, 0.45f, 1700, 6),
            new TrackPlan("battle-2", 128, 8, 50, true, [0, 6, 5, 6], 1, true, 8, true, 8, 0.45f, 1700, 7)], 0, 0, LoopSingle: true,
            Intense: new TrackPlan("battle-intense", 128, 8, 52, true, [0, 0, 5, 6], 1, true, 16, true, 16, 0.4f, 2200, 8)),
    ];
}

/// <summary>A playlist: its music scene, its tracks, the gap range between them, and the intense track.</summary>
public sealed record PlaylistSpec(string Scene, TrackPlan[] Tracks, float GapMin, float GapMax, bool LoopSingle = false, TrackPlan? Intense = null);
