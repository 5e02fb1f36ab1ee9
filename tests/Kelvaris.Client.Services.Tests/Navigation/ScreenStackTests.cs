/*
 * Runs short scripts against ScreenStack to pin down its order, its arguments and the screens each
 * step hands back. Opening a new screen returns the one it covers; opening one already in the
 * stack drops those above it and returns them, top first.
 */
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Services.Tests.Navigation;

public sealed class ScreenStackTests
{
    /// <summary>Runs a script of opens ("A" opens screen A with the step's number as its argument) and pops ("-").</summary>
    private static (ScreenStack<string> Stack, List<string> LastResult) Run(string script)
    {
        var stack = new ScreenStack<string>();
        List<string> last = [];
        string[] steps = script.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            // The argument is the step's position, and pops count too: in "A B - C" screen C opens
            // with 3. Only the last step's result is kept.
            if (steps[i] == "-")
                last = stack.Pop() is { } popped ? [popped.Screen] : [];
            else
                last = stack.Open(steps[i], i);
        }
        return (stack, last);
    }

    /// <summary>
    /// In "A B C A" the last step drops C and B, returns "C B" and leaves A with argument 3.
    /// Opening the top again, as in "A B B", returns nothing but still replaces the argument.
    /// </summary>
    [Theory]
    [InlineData("A", "A", "", 0)]
    [InlineData("A B", "A B", "A", 1)]
    [InlineData("A B C", "A B C", "B", 2)]
    [InlineData("A B A", "A", "B", 2)]
    [InlineData("A B C A", "A", "C B", 3)]
    [InlineData("A B C B", "A B", "C", 3)]
    [InlineData("A B B", "A B", "", 2)]
    [InlineData("A B -", "A", "B", 0)]
    [InlineData("A - -", "", "", null)]
    [InlineData("A B - C", "A C", "A", 3)]
    public void Opening_pushes_new_screens_and_brings_open_ones_back_to_the_top(string script, string screens, string returned, int? topArg)
    {
        var (stack, last) = Run(script);

        // Read before ScreensOf runs, because that helper puts the screens back with null
        // arguments.
        Assert.Equal(topArg, (int?)stack.TopArg);
        Assert.Equal(stack.Count > 1, stack.HasHistory);
        Assert.Equal(returned, string.Join(' ', last));
        Assert.Equal(screens, string.Join(' ', ScreensOf(stack)));
    }

    [Fact]
    public void Reopening_a_covered_screen_keeps_the_arguments_below_it()
    {
        var (stack, _) = Run("A B C B");

        Assert.Equal(3, stack.TopArg);
        // B carries the 3 of its second opening and not its first argument, 1, while A below keeps
        // 0.
        Assert.Equal(("B", (object?)3), stack.Pop());
        Assert.Equal(("A", (object?)0), stack.Pop());
        Assert.Null(stack.Pop());
        Assert.Null(stack.Top);
    }

    [Fact]
    public void Clearing_returns_the_screens_top_first_and_empties_the_stack()
    {
        var (stack, _) = Run("A B C");

        Assert.Equal(["C", "B", "A"], stack.Clear());
        Assert.Equal(0, stack.Count);
        Assert.False(stack.Contains("A"));
        Assert.Null(stack.TopArg);
    }

    /// <summary>
    /// Lists the screens bottom first by popping them all and then opening them again. The order
    /// survives, the arguments do not.
    /// </summary>
    private static List<string> ScreensOf(ScreenStack<string> stack)
    {
        var copy = new List<string>();
        while (stack.Top is { } top)
        {
            copy.Insert(0, top);
            stack.Pop();
        }
        foreach (string screen in copy)
            stack.Open(screen, null);
        return copy;
    }
}
