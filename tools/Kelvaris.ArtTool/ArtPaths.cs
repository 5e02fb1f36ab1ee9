/*
 * Builds the paths under which the art tool writes its pictures, so a change here must be matched
 * by the definition assets that name them. Numbers are formatted with the invariant culture.
 */
using System.Globalization;
using Kelvaris.Army;

namespace Kelvaris.ArtTool;

/// <summary>The resource paths of the pictures, as the definition assets name them (without the ".png").</summary>
public static class ArtPaths
{
    /// <summary>
    /// ArtGenerator.Run deletes this whole folder under the output root before it draws, so
    /// hand-made files do not survive there.
    /// </summary>
    public const string Root = "Art";

    /// <summary>
    /// Level 3 of "barracks" gives "Art/Buildings/barracks_03".
    /// </summary>
    public static string Building(string id, int level) => string.Create(CultureInfo.InvariantCulture, $"{Root}/Buildings/{id}_{level:00}");

    public static string GlowMask(string id) => $"{Root}/Buildings/{id}_glow";

    public static string UnitStill(string id) => $"{Root}/Units/{id}";

    /// <summary>
    /// The facing is lower-cased and the frame number is not padded.
    /// </summary>
    public static string UnitFrame(string id, DrawnFacing facing, string clip, int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{Root}/Units/{id}/{facing.ToString().ToLowerInvariant()}_{clip}_{frame}");

    public static string Effect(string name) => $"{Root}/Effects/{name}";

    public static string Icon(string name) => $"{Root}/Icons/{name}";

    public static string WorldMarker(string name) => $"{Root}/World/{name}";

    public static string Avatar(int id) => string.Create(CultureInfo.InvariantCulture, $"{Root}/Avatars/avatar_{id:00}");

    public const string NoPhoto = Root + "/Avatars/no_photo";

    public const string Lock = Root + "/Icons/lock";

    public const string ConstructionDrone = Root + "/Effects/construction_drone";
}
