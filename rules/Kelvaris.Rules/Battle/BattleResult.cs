/*
 * Holds the figures a finished battle is judged by, filled in once by the simulator when the
 * battle ends. The stars follow from the destroyed share and the command centre, while percent and
 * victory are computed on reading and kept out of the JSON.
 */
using System.Text.Json.Serialization;

namespace Kelvaris.Battle;

/// <summary>The outcome of a battle.</summary>
public class BattleResult
{
    /// <summary>
    /// Slightly below 1, so a battle that leaves 1 hit point of 2000 standing (0.9995) still earns
    /// three stars.
    /// </summary>
    private const float ThreeStarShare = 0.999f;
    private const float TwoStarShare = 0.5f;

    public BattleEndReason Reason;
    public float DurationSeconds;

    /// <summary>Share 0..1 of the buildings' total hit points destroyed.</summary>
    public float Destruction;

    public bool CommandCenterDestroyed;
    public int Stars;
    public int BuildingsDestroyed;
    public int BuildingsTotal;
    public OrderedDictionary<string, int> UnitsLost = new();
    public OrderedDictionary<string, int> UnitsDeployed = new();
    public OrderedDictionary<string, int> DefendersLost = new();
    public List<int> DestroyedBuildingIds = new();

    [JsonIgnore]
    public int DestructionPercent => (int)MathF.Round((float)(Destruction * 100f), MidpointRounding.ToEven);

    /// <summary>
    /// Half the base destroyed without its command centre gives one star, which is not a victory.
    /// </summary>
    [JsonIgnore]
    public bool IsVictory => Stars > 1;

    /// <summary>A destroyed command centre alone earns no star below half destruction.</summary>
    public static int StarsFor(float destruction, bool commandCenterDestroyed)
    {
        if (destruction >= ThreeStarShare)
        {
            return 3;
        }
        if (destruction >= TwoStarShare)
        {
            return commandCenterDestroyed ? 2 : 1;
        }
        return 0;
    }
}
