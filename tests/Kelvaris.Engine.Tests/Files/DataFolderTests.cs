/*
 * Exercises DataFolder against real files. Each test has its own temporary folder, since xUnit
 * builds a new instance per test and disposes it afterwards. Tests write through _data and check
 * the outcome through it, through a second DataFolder on the same path, or by looking at the disk
 * with _temp.File. The last two tests check only path rules: which names are refused, and which
 * folder Locate picks.
 */
using Kelvaris.Engine.Files;

namespace Kelvaris.Engine.Tests.Files;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly DataFolder _data;

    public DataFolderTests()
    {
        // The field initialiser has already made _temp, so its path is ready here.
        _data = new DataFolder(_temp.Path);
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Files_written_survive_a_new_folder_object_on_the_same_path()
    {
        _data.WriteTextReplacing("state.json", "{\"v\":1}");
        _data.WriteText("pending-commands.json", "[]");

        // A second object holds nothing from the first, so the text must come from disk.
        var reopened = new DataFolder(_temp.Path);

        Assert.Equal("{\"v\":1}", reopened.ReadText("state.json"));
        Assert.Equal("[]", reopened.ReadText("pending-commands.json"));
        Assert.False(File.Exists(_temp.File("state.json.tmp")));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole_and_no_temporary_file()
    {
        _data.WriteTextReplacing("state.json", "old and complete");

        // The callback writes part of the new text and then throws; the exception must reach the
        // caller and the old content must remain, which rules out writing straight into the
        // target.
        var failure = Assert.Throws<IOException>(() => _data.WriteReplacing("state.json", stream =>
        {
            stream.Write("new but ha"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("old and complete", _data.ReadText("state.json"));
        Assert.False(File.Exists(_temp.File("state.json.tmp")));
    }

    [Fact]
    public void A_replacing_write_creates_a_missing_file_and_replaces_an_existing_one()
    {
        _data.WriteTextReplacing("a.json", "1");
        _data.WriteTextReplacing("a.json", "2");

        Assert.Equal("2", _data.ReadText("a.json"));
    }

    [Fact]
    public void Replacing_writes_are_readable_by_the_user_alone()
    {
        if (OperatingSystem.IsWindows())
            return;
        File.WriteAllText(_temp.File("prefs.json"), "{}");
        // 0b110_100_100 is rw-r--r--, so the file starts readable by others and a replacing write
        // must not carry that mode over; state.json covers a file that didn't exist.
        File.SetUnixFileMode(_temp.File("prefs.json"), (UnixFileMode)0b110_100_100);

        _data.WriteTextReplacing("prefs.json", "{\"server.token\":\"t\"}");
        _data.WriteTextReplacing("state.json", "{}");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_temp.File("prefs.json")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_temp.File("state.json")));
    }

    [Fact]
    public void Move_replace_and_delete_work_on_whole_files()
    {
        _data.WriteText("a", "A");
        _data.Move("a", "b");
        Assert.False(_data.Exists("a"));
        Assert.Equal("A", _data.ReadText("b"));

        _data.WriteText("c", "C");
        _data.Replace("c", "b");
        Assert.False(_data.Exists("c"));
        Assert.Equal("C", _data.ReadText("b"));

        _data.Delete("b");
        // Deleting a missing file is allowed: the second call must not throw.
        _data.Delete("b");
        Assert.False(_data.Exists("b"));
    }

    /// <summary>
    /// A parent step, an absolute path, and a path that goes down one folder and up two.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/../../outside.json")]
    public void Names_that_leave_the_folder_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => _data.PathOf(name));
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "/from/option" }, "/env", "/xdg", "/from/option")]
    [InlineData(new[] { "--data-dir=/from/option" }, "/env", "/xdg", "/from/option")]
    [InlineData(new string[0], "/env", "/xdg", "/env")]
    [InlineData(new string[0], null, "/xdg", "/xdg/kelvaris")]
    [InlineData(new string[0], null, null, "/home/player/.local/share/kelvaris")]
    public void The_folder_is_located_from_option_then_environment_then_xdg_then_home(
        string[] args, string? env, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = env,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/player",
        };

        // Only the XDG and home results get a kelvaris folder appended; the option and the
        // environment variable are used as given. A null value here stands for an unset variable.
        Assert.Equal(expected, DataFolder.Locate(args, name => environment.GetValueOrDefault(name)));
    }
}
