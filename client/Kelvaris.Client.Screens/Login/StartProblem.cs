namespace Kelvaris.UI;

/// <summary>
/// Why the game cannot start as it should, shown by the login screen in place of the sign-in: the text's key in the
/// strings table, formatted with the path of the file or folder at fault.
/// </summary>
public sealed record StartProblem(string TextKey, string Path)
{
    /// <summary>The built-in server's data file is damaged; it was left untouched.</summary>
    public const string DamagedDataKey = "start.data_damaged";

    /// <summary>A data folder cannot be written.</summary>
    public const string FolderNotWritableKey = "start.folder_read_only";
}
