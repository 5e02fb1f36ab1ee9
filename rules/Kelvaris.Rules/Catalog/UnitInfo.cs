namespace Kelvaris.Rules;

/// <summary>A unit of the catalog. Family, tier and class group and rank units for presentation.</summary>
public sealed class UnitInfo
{
    public string? Id;
    public string? DisplayName;
    public string? Family = "";
    public int Tier = 1;
    public string? Class = "";

    /// <summary>Price of one unit.</summary>
    public List<CostItem?>? Cost = [];

    /// <summary>Training time of one unit.</summary>
    public int TrainSeconds = 10;

    public int Housing = 1;
    public int HitPoints = 50;
    public float MoveSpeed = 1.2f;
    public WeaponInfo? Weapon = new() { Damage = 8, Range = 0.8f, Interval = 1f };
}
