namespace Kelvaris.Rules;

/// <summary>From player level <see cref="Level"/> on, the limit is <see cref="Value"/>.</summary>
public sealed class LevelStep
{
    public int Level = 1;
    public int Value;

    public LevelStep()
    {
    }

    public LevelStep(int level, int value)
    {
        Level = level;
        Value = value;
    }
}
