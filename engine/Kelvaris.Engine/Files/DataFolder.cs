using System.Text;

namespace Kelvaris.Engine.Files;

/// <summary>
/// The application's persistent data folder: whole-file read, write, move, replace and delete by file name.
/// Names are relative to the folder and may not leave it. Files that must not be lost are written with
/// <see cref="WriteTextReplacing"/>: a temporary file beside the target, then replaced in one step.
/// IO failures are thrown as the standard IO exceptions; callers log them.
/// </summary>
public sealed class DataFolder
{
    public const string CommandLineOption = "--data-dir";
    public const string EnvironmentVariable = "KELVARIS_DATA_DIR";
    public const string FolderName = "kelvaris";
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public DataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>
    /// Where the data folder is: the "--data-dir" option (as "--data-dir PATH" or "--data-dir=PATH"), else
    /// KELVARIS_DATA_DIR, else $XDG_DATA_HOME/kelvaris, else ~/.local/share/kelvaris.
    /// </summary>
    public static string Locate(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == CommandLineOption && i + 1 < args.Count && args[i + 1].Length > 0)
                return args[i + 1];
            if (args[i].StartsWith(CommandLineOption + "=", StringComparison.Ordinal) && args[i].Length > CommandLineOption.Length + 1)
                return args[i][(CommandLineOption.Length + 1)..];
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome))
            return Path.Combine(dataHome, FolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>The full path of a file in the folder. A rooted name or one that climbs out of the folder is refused.</summary>
    public string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Path.IsPathRooted(name))
            throw new ArgumentException($"'{name}' is not a name inside the data folder.", nameof(name));
        var full = Path.GetFullPath(Path.Combine(Root, name));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is not a name inside the data folder.", nameof(name));
        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    public string ReadText(string name) => File.ReadAllText(PathOf(name), Encoding.UTF8);

    public byte[] ReadBytes(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>Writes the whole file in place (UTF-8, no byte-order mark).</summary>
    public void WriteText(string name, string text)
    {
        var path = PrepareWrite(name);
        File.WriteAllText(path, text, Utf8);
    }

    /// <summary>Writes UTF-8 text through a temporary file and replaces the target, so the target is never torn.</summary>
    public void WriteTextReplacing(string name, string text) =>
        WriteReplacing(name, stream =>
        {
            var bytes = Utf8.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
        });

    /// <summary>
    /// Writes through "name.tmp", flushed to disk, then replaces (or creates) the target in one step. If the writing
    /// fails the target keeps its old content, the temporary file is removed and the error is thrown.
    /// </summary>
    public void WriteReplacing(string name, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var path = PrepareWrite(name);
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, PrivateCreate()))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
                File.Replace(temporary, path, destinationBackupFileName: null);
            else
                File.Move(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    // The data folder holds the sign-in token and the player's state: only the user may read what it writes.
    private static FileStreamOptions PrivateCreate()
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>Moves a file to a name that does not exist yet.</summary>
    public void Move(string from, string to)
    {
        var target = PrepareWrite(to);
        File.Move(PathOf(from), target);
    }

    /// <summary>Replaces the destination with the source file, which no longer exists afterwards.</summary>
    public void Replace(string source, string destination)
    {
        var target = PrepareWrite(destination);
        File.Replace(PathOf(source), target, destinationBackupFileName: null);
    }

    /// <summary>Deletes the file; nothing happens when it does not exist.</summary>
    public void Delete(string name) => File.Delete(PathOf(name));

    private string PrepareWrite(string name)
    {
        var path = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
