/*
 * Checks the kept object that carries the game's services: how it comes into being, how running
 * frames tick and save its store, and how it passes profile data on to the preferences. A headless
 * host supplies the runtime, and the tests move time by running frames of a chosen length. Reading
 * Services creates the object on first use, and the first read of its Store takes in the cached
 * state, so a test that wants a cache must write it before that read. Saves are observed by
 * loading StateCache again.
 */
using System.Globalization;
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Root;

public sealed class GameServicesTests : IDisposable
{
    private readonly HeadlessHost _host = new(resourceRoot: ShippedContent.Root);

    public void Dispose() => _host.Dispose();

    private static GameServices Services => GameServices.Instance;

    [Fact]
    public void The_first_use_creates_one_kept_object_with_the_services_the_audio_service_and_music_director_then_the_sync_service()
    {
        // Asking Exists must not create the object; the read of Instance below does.
        Assert.False(GameServices.Exists);

        var services = GameServices.Instance;

        Assert.True(GameServices.Exists);
        Assert.Same(services, GameServices.Ensure());
        Assert.Equal("GameServices", services.SceneObject.Name);
        Assert.True(services.SceneObject.IsKept);
        Assert.Equal([typeof(GameServices), typeof(AudioService), typeof(MusicDirector), typeof(SyncService)], services.SceneObject.Components.Select(c => c.GetType()));
        Assert.Same(services.SceneObject, AudioService.Instance.SceneObject);
        Assert.Same(services.SceneObject.GetComponent<SyncService>(), services.Sync);
    }

    [Fact]
    public void The_services_outlive_scene_loads_and_a_second_copy_removes_itself()
    {
        var services = GameServices.Instance;
        SceneObject? copy = null;
        _host.Runtime.Scenes.Register("Home", _ =>
        {
            // The scene brings its own services object, so two compete for the role; the one that
            // was there first has to win.
            copy = new SceneObject("GameServices");
            copy.AddComponent<GameServices>();
        });

        _host.Runtime.Scenes.Load("Home");
        _host.RunFrame();

        Assert.True(services.IsAlive);
        Assert.Same(services, GameServices.Instance);
        Assert.False(copy!.IsAlive);
        Assert.Same(services.SceneObject, Assert.Single(_host.Runtime.Scenes.KeptObjects.Roots));
    }

    [Fact]
    public void The_store_is_made_on_first_read_from_the_cached_state_without_marking_it_unsaved()
    {
        var cached = new StateEngine(ShippedContent.Catalog).NewGame(DateTime.UtcNow, null);
        cached.Xp = 42;
        StateCache.Save(cached);
        GameServices.Ensure();
        _host.RunFrames(3);

        var store = Services.Store;
        File.Delete(StateCache.Path);
        // Thirty frames of 0.1 s are three seconds, well past the one-second save delay. A store
        // marked unsaved by its own loading would have written the deleted file again.
        _host.RunFrames(30, 0.1f);

        Assert.Same(store, Services.Store);
        Assert.Equal(42, store.State!.Xp);
        Assert.False(File.Exists(StateCache.Path));
    }

    [Fact]
    public void Without_a_cache_the_store_starts_without_state() => Assert.False(Services.Store.HasState);

    [Theory]
    [InlineData(0.1f, 30, 10)]
    [InlineData(0.5f, 10, 10)]
    public void The_store_ticks_at_most_every_quarter_second_of_unscaled_time(float frame, int frames, int ticks)
    {
        Services.Store.NewGame();
        // With game time stopped, the ticks counted below must come from unscaled time.
        _host.Runtime.Clock.TimeScale = 0f;
        var seen = 0;
        var last = Services.Store.State!.SavedAtUtc;
        for (var i = 0; i < frames; i++)
        {
            // The state engine stamps each tick with the server time, which follows the real clock.
            Thread.Sleep(1);
            _host.RunFrame(frame);
            if (Services.Store.State!.SavedAtUtc != last)
                seen++;
            last = Services.Store.State!.SavedAtUtc;
        }

        // Frames of 0.1 s pass the quarter second on the third frame and the count then restarts
        // from zero, so 30 frames give 10 ticks; carrying the remainder over would give 12. A
        // frame of 0.5 s gives one tick, not two.
        Assert.Equal(ticks, seen);
    }

    [Fact]
    public void Changes_are_saved_together_one_second_after_the_first()
    {
        var store = Services.Store;
        store.NewGame();
        // These 1.5 s let the save of the new game itself go through, so that the first move
        // starts a delay of its own.
        _host.RunFrames(15, 0.1f);
        var saved = StateCache.Load()!;

        Move(store, 12, 12);
        _host.RunFrames(6, 0.1f);
        Move(store, 13, 12);
        // Six and three frames make 0.9 s since the first move, so nothing is written yet. The
        // second move does not restart the delay: the tenth frame saves both.
        _host.RunFrames(3, 0.1f);
        Assert.Equal(saved.Buildings[0].X, StateCache.Load()!.Buildings[0].X);
        _host.RunFrame(0.1f);

        Assert.Equal(13, StateCache.Load()!.Buildings[0].X);
    }

    [Fact]
    public void Pausing_saves_at_once_and_so_does_quitting()
    {
        var store = Services.Store;
        store.NewGame();
        _host.RunFrames(15, 0.1f);

        Move(store, 12, 12);
        // The value false reports the end of a pause and must not save. The pause itself then
        // writes the move with no frame run in between.
        _host.Runtime.NotifyPause(false);
        Assert.NotEqual(12, StateCache.Load()!.Buildings[0].X);
        _host.Runtime.NotifyPause(true);
        Assert.Equal(12, StateCache.Load()!.Buildings[0].X);

        Move(store, 13, 12);
        _host.Runtime.Quit();
        Assert.Equal(13, StateCache.Load()!.Buildings[0].X);
    }

    [Fact]
    public void The_name_and_the_avatar_announce_a_profile_change_and_the_tag_and_rename_time_do_not()
    {
        var changes = 0;
        Services.ProfileChanged += () => changes++;
        var prefs = _host.Runtime.Preferences;
        // Writing straight to the preferences raises no ProfileChanged, and neither does setting
        // DeviceIdentity.Name below. That is why the count stands at 1 after the first assignment
        // to PlayerName.
        prefs.SetString(DeviceIdentity.NameKey, "Nadir");

        Assert.Equal("Nadir", Services.PlayerName);
        // The name has one owner, the device identity: a change made through it is never hidden by a stale copy.
        DeviceIdentity.Name = "Nadir the Second";
        Assert.Equal("Nadir the Second", Services.PlayerName);

        // A null name is stored as an empty one and still announces a change.
        Services.PlayerName = null!;
        Assert.Equal(("", "", 1), (Services.PlayerName, prefs.GetString(DeviceIdentity.NameKey), changes));
        Services.PlayerName = "Ələsgər";
        Services.PlayerTag = "0042";
        Services.NameChangedUtc = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Assert.Equal(2, changes);
        Services.AvatarId = 7;

        Assert.Equal(3, changes);
        Assert.Equal(7, Services.AvatarId);
        Assert.Equal(7, prefs.GetInt(DeviceIdentity.AvatarKey));
        Assert.Equal("Ələsgər #0042", Services.DisplayName);
        Assert.Equal("2030-01-02T03:04:05.0000000Z", prefs.GetString(DeviceIdentity.NameChangedKey));
        // The setters save as they go, so nothing is left waiting in the preferences.
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("yesterday", null)]
    [InlineData("2030-01-02T03:04:05.0000000Z", "2030-01-02T03:04:05.0000000Z")]
    [InlineData("2030-01-02T05:04:05.0000000+02:00", "2030-01-02T03:04:05.0000000Z")]
    public void A_stored_rename_time_reads_as_its_instant_or_null(string stored, string? expected)
    {
        _host.Runtime.Preferences.SetString(DeviceIdentity.NameChangedKey, stored);

        var read = Services.NameChangedUtc;

        // The comparison is made in UTC, so 05:04:05 at +02:00 must read as 03:04:05; which kind
        // the returned time has is left open.
        Assert.Equal(expected, read?.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_display_name_without_a_tag_is_the_name_alone_and_no_rename_time_is_stored_as_empty()
    {
        Services.PlayerName = "Nadir";
        Services.PlayerTag = null!;
        Services.NameChangedUtc = null;

        Assert.Equal("Nadir", Services.DisplayName);
        // The fallback "unset" tells a stored empty string from a missing key.
        Assert.Equal("", _host.Runtime.Preferences.GetString(DeviceIdentity.NameChangedKey, "unset"));
        Assert.Null(Services.NameChangedUtc);
    }

    [Fact]
    public void Server_time_is_device_time_before_any_exchange()
    {
        var before = DateTime.UtcNow;
        var now = Services.ServerNow;

        Assert.False(Services.Clock.Synced);
        // The upper bound is read after ServerNow, so the value must lie between two readings of
        // the device clock.
        Assert.InRange(now, before, DateTime.UtcNow);
    }

    /// <summary>
    /// Moves building 1, which a new game starts with and which the tests read back as
    /// Buildings[0]. The command must succeed, or a later check of the saved position would prove
    /// nothing.
    /// </summary>
    private static void Move(GameStore store, int x, int y) =>
        Assert.True(store.Execute(CommandType.MoveBuilding, ("uid", "1"), ("x", x.ToString(CultureInfo.InvariantCulture)), ("y", y.ToString(CultureInfo.InvariantCulture))).Ok);
}
