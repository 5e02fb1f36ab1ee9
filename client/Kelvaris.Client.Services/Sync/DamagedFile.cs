using System.Globalization;
using Kelvaris.Engine.Files;

namespace Kelvaris.Persistence;

/// <summary>
/// Keeps a data file that could not be read aside under a new name instead of letting the next save overwrite it, so
/// what it still holds can be recovered: "name.damaged-{UTC time}.ext" in the same folder.
/// </summary>
internal static class DamagedFile
{
    /// <summary>Renames the file aside and returns the new full path; IO failures are thrown, the caller logs them.</summary>
    public static string KeepAside(DataFolder data, string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        var extension = Path.GetExtension(name);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{stem}.damaged-{stamp}{extension}";
        for (var n = 2; data.Exists(aside); n++)
            aside = $"{stem}.damaged-{stamp}-{n}{extension}";
        data.Move(name, aside);
        return data.PathOf(aside);
    }

    /// <summary>The sentence that ends a warning about the damaged file: where it is kept, or why it could not be.</summary>
    public static string TryKeepAside(DataFolder data, string name)
    {
        try
        {
            return "the file is kept as " + KeepAside(data, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "the file could not be kept aside: " + ex.Message;
        }
    }
}
