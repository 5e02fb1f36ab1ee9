namespace Kelvaris.Persistence;

/// <summary>Units of one kind in the army.</summary>
public class UnitCountDto
{
    public string? UnitId;

    public int Count;
}
