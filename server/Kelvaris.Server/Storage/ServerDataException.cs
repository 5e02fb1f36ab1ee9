namespace Kelvaris.Server.Storage;

/// <summary>What keeps the server from using its data folder.</summary>
public enum ServerDataProblem
{
    /// <summary>The database file is not one SQLite can read whole; it is left exactly as it was found.</summary>
    DamagedDatabase,

    /// <summary>The data folder (or the database in it) cannot be written.</summary>
    FolderNotWritable,
}

/// <summary>
/// The server cannot start on its data: which file or folder and why, in words for the person running it. Thrown by
/// the start before anything was written, so the file named is untouched.
/// </summary>
public sealed class ServerDataException(ServerDataProblem problem, string path, Exception? inner = null)
    : Exception(Describe(problem, path), inner)
{
    public ServerDataProblem Problem { get; } = problem;

    /// <summary>The full path of the damaged file or of the folder that cannot be written.</summary>
    public string Path { get; } = path;

    private static string Describe(ServerDataProblem problem, string path) => problem switch
    {
        ServerDataProblem.DamagedDatabase =>
            $"The game server's data file {path} is damaged and cannot be read. It has been left exactly as it was. "
            + "Restore it from a backup, or move it out of its folder to start with new, empty data; then start again.",
        _ =>
            $"The game server cannot write to its data folder {path}. "
            + "Make the folder writable for this user (or choose another data folder) and start again.",
    };
}
