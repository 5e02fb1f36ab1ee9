/*
 * Checks that preferences persist through Save, keep the kind of each value and survive failed
 * writes or unreadable files. A restart is played by disposing one host and building another over
 * the same data folder, so only what reached the disk can come back.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Prefs;

namespace Kelvaris.Engine.Tests.Prefs;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private HeadlessHost Host() => new(_data.Path);

    [Fact]
    public void Saved_values_survive_a_restart_with_their_kinds()
    {
        // The block disposes the first host before the second one opens the same folder.
        using (var host = Host())
        {
            var prefs = host.Runtime.Preferences;
            prefs.SetInt("kelvaris.fps", 60);
            prefs.SetFloat("audio.vol.music", 0.35f);
            prefs.SetString("server.token", "tok-ü");
            // A null string is stored as an empty one under an existing key, so the default
            // "absent" isn't used when it is read back.
            prefs.SetString("server.name", null);
            Assert.True(prefs.Save());
        }

        using var again = Host();
        var loaded = again.Runtime.Preferences;
        Assert.Equal(60, loaded.GetInt("kelvaris.fps"));
        Assert.Equal(0.35f, loaded.GetFloat("audio.vol.music"));
        Assert.Equal("tok-ü", loaded.GetString("server.token"));
        Assert.True(loaded.HasKey("server.name"));
        Assert.Equal("", loaded.GetString("server.name", "absent"));
        Assert.False(loaded.HasUnsavedChanges);
    }

    [Fact]
    public void Values_not_saved_are_lost_and_deleted_keys_stay_deleted()
    {
        using (var host = Host())
        {
            var prefs = host.Runtime.Preferences;
            prefs.SetInt("kept", 1);
            prefs.SetInt("dropped", 2);
            prefs.Save();
            // The first Save has already written this key, so the deletion needs a Save of its own
            // to reach the file.
            prefs.DeleteKey("dropped");
            prefs.Save();
            // No Save follows. The key is missing after the restart, so disposing the host doesn't
            // write pending changes.
            prefs.SetInt("unsaved", 3);
            Assert.True(prefs.HasUnsavedChanges);
        }

        using var again = Host();
        var loaded = again.Runtime.Preferences;
        Assert.True(loaded.HasKey("kept"));
        Assert.False(loaded.HasKey("dropped"));
        Assert.False(loaded.HasKey("unsaved"));
    }

    [Fact]
    public void Reading_a_missing_key_or_another_kind_gives_the_default()
    {
        using var host = Host();
        var prefs = host.Runtime.Preferences;
        prefs.SetString("kelvaris.fps", "sixty");
        prefs.SetInt("n", 5);

        // Kinds are not converted: the text "sixty" gives the default 30, and the int 5 read as a
        // float gives 0.
        Assert.Equal(30, prefs.GetInt("kelvaris.fps", 30));
        Assert.Equal(0f, prefs.GetFloat("n"));
        Assert.Equal("0", prefs.GetString("missing", "0"));
        Assert.Equal(7, prefs.GetInt("missing", 7));

        // A key holds one value of one kind, so setting a float replaces the int, which then reads
        // as its default.
        prefs.SetFloat("n", 1.5f);
        Assert.Equal(0, prefs.GetInt("n"));
        Assert.Equal(1.5f, prefs.GetFloat("n"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_leaves_the_old_file_whole()
    {
        using (var host = Host())
        {
            host.Runtime.Preferences.SetInt("a", 1);
            host.Runtime.Preferences.Save();
        }

        using (var host = Host())
        {
            // A folder where the temporary file must go makes the write fail before the file is touched.
            Directory.CreateDirectory(_data.File(Preferences.FileName + ".tmp"));
            host.Runtime.Preferences.SetInt("a", 2);

            // Save reports failure by returning false and logging, not by throwing, and the value
            // in memory stays 2.
            Assert.False(host.Runtime.Preferences.Save());
            Assert.True(host.Log.Contains(LogLevel.Error, "[Kelvaris] Preferences save failed: "));
            Assert.Equal(2, host.Runtime.Preferences.GetInt("a"));
            // With the blocking folder gone, the next host finds just the file of the first save,
            // which still says 1.
            Directory.Delete(_data.File(Preferences.FileName + ".tmp"));
        }

        using var again = Host();
        Assert.Equal(1, again.Runtime.Preferences.GetInt("a"));
    }

    [Fact]
    public void An_unreadable_file_is_reported_and_the_preferences_start_empty()
    {
        // The broken file has to exist before the host is built, so that these preferences load
        // it.
        File.WriteAllText(_data.File(Preferences.FileName), "{ not json");

        using var host = Host();

        Assert.False(host.Runtime.Preferences.HasKey("a"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "[Kelvaris] Preferences unreadable, starting empty: "));
    }
}
