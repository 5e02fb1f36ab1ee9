/*
 * Pins the size limits that IsWellFormed enforces and the way Arg and Int read arguments. The
 * limit tests start from a command that is exactly as large as allowed and apply one change per
 * row, so a wrong result points to a single rule. Reading is lenient: a missing key, missing
 * arguments or unparsable text gives null, never an exception.
 */
namespace Kelvaris.Rules.Tests.Commands;

public class GameCommandTests
{
    [Fact]
    public void New_command_has_empty_ordinal_args_and_no_type_or_time()
    {
        var command = new GameCommand();

        Assert.Null(command.Type);
        Assert.Null(command.ClientUtc);
        Assert.Empty(command.Args);
        // Keys are compared by exact case, so the argument stored as uid is not found as UID.
        command.Args["uid"] = "1";
        Assert.Null(command.Arg("UID"));
        Assert.False(command.IsWellFormed());
    }

    /// <summary>
    /// Each row holds a label, one change to a command at the limits, and the expected verdict. A
    /// null argument value or client time is allowed, but a null type or null argument dictionary
    /// is not.
    /// </summary>
    public static TheoryData<string, Action<GameCommand>, bool> WellFormedCases => new()
    {
        { "all limits reached exactly", _ => { }, true },
        { "type one too long", c => c.Type += "x", false },
        { "null type", c => c.Type = null, false },
        { "empty type", c => c.Type = "", false },
        { "one argument too many", c => c.Args["extra"] = "v", false },
        { "null args", c => c.Args = null!, false },
        { "key one too long", c => ReplaceFirstArg(c, new string('k', 33), "v"), false },
        { "empty key", c => ReplaceFirstArg(c, "", "v"), false },
        { "value one too long", c => ReplaceFirstArg(c, "a", new string('v', 65)), false },
        { "null value", c => ReplaceFirstArg(c, "a", null), true },
        { "null client time", c => c.ClientUtc = null, true },
        { "client time of 64", c => c.ClientUtc = new string('t', 64), true },
        { "client time of 65", c => c.ClientUtc = new string('t', 65), false },
    };

    [Theory]
    [MemberData(nameof(WellFormedCases))]
    public void Is_well_formed_holds_at_the_limits_and_fails_one_beyond(string name, Action<GameCommand> change, bool expected)
    {
        var command = CommandAtEveryLimit();

        change(command);

        // True with the label is used so that a failure names the row; comparing the values alone
        // would not.
        Assert.True(expected == command.IsWellFormed(), name);
    }

    [Theory]
    [InlineData("+7", 7)]
    [InlineData("-3", -3)]
    [InlineData("0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData(" 7", null)]
    [InlineData("7 ", null)]
    [InlineData("7.0", null)]
    [InlineData("1,000", null)]
    [InlineData("1e3", null)]
    [InlineData("0x10", null)]
    [InlineData("2147483648", null)]
    [InlineData("-2147483649", null)]
    [InlineData("", null)]
    [InlineData("+", null)]
    [InlineData("7\0", null)]
    [InlineData("-", null)]
    [InlineData(null, null)]
    public void Int_parses_only_signed_invariant_digits(string? text, int? expected)
    {
        var command = new GameCommand();
        // The digits followed by a NUL character matter: .NET integer parsing ignores trailing
        // NULs, so a bare TryParse would return 7 where null is expected. The values one past each
        // end of the int range must give null, not wrap.
        command.Args["n"] = text;

        Assert.Equal(expected, command.Int("n"));
    }

    [Fact]
    public void Arg_and_int_are_absent_for_a_missing_key_or_missing_args()
    {
        var command = new GameCommand();
        Assert.Null(command.Arg("uid"));
        Assert.Null(command.Int("uid"));

        // The null-forgiving assignment imitates what JSON with null arguments produces.
        command.Args = null!;
        Assert.Null(command.Arg("uid"));
        Assert.Null(command.Int("uid"));
    }

    // Eight arguments with 32-character keys and 64-character values, a 48-character type.
    private static GameCommand CommandAtEveryLimit()
    {
        var command = new GameCommand { Type = new string('t', GameCommand.MaxTypeLength) };
        // The index makes the keys distinct and takes one character, so the filler is one shorter
        // than the limit: 1 + 31 = 32. From ten arguments on the index would need two digits and
        // the keys would be too long.
        for (var i = 0; i < GameCommand.MaxArgs; i++)
            command.Args[i + new string('k', GameCommand.MaxKeyLength - 1)] = new string('v', GameCommand.MaxValueLength);
        return command;
    }

    /// <summary>
    /// Removing one argument first keeps the count at the limit, so a failure comes from the new
    /// key or value and not from one argument too many. The new key must differ from the remaining
    /// ones, or the count would drop.
    /// </summary>
    private static void ReplaceFirstArg(GameCommand command, string key, string? value)
    {
        command.Args.Remove(command.Args.Keys.First());
        command.Args[key] = value;
    }
}
