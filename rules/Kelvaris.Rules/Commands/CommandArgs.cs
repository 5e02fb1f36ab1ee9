namespace Kelvaris.Rules;

/// <summary>The argument keys of the commands; they are wire values.</summary>
public static class CommandArgs
{
    public const string Uid = "uid";
    public const string Def = "def";
    public const string X = "x";
    public const string Y = "y";
    public const string Mode = "mode";
    public const string Unit = "unit";
    public const string Count = "count";
    public const string Zone = "zone";
    public const string Amount = "amount";
    public const string UpTo = "upto";
}
