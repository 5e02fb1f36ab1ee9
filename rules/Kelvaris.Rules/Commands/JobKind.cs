namespace Kelvaris.Rules;

/// <summary>Kinds of production job; the drone hub's drone is the only one.</summary>
public static class JobKind
{
    public const string Drone = "drone";
}
