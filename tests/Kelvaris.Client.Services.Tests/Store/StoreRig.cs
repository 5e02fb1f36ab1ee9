using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Store;

/// <summary>
/// A store on the shipped catalog with a clock the test moves, and a record of its events as lines:
/// "Executed type [reasons]", "Ticked [reasons]", "Changed", "LevelChanged old->new", "Loaded".
/// </summary>
internal sealed class StoreRig
{
    public static readonly DateTime T0 = new(2030, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    public StoreRig(GameCatalog? catalog = null)
    {
        Store = new GameStore(catalog ?? ShippedContent.Catalog, () => Now);
        Store.Executed += (command, entries) => Events.Add($"Executed {command.Type} {Reasons(entries)}");
        Store.Ticked += entries => Events.Add($"Ticked {Reasons(entries)}");
        Store.Changed += () => Events.Add("Changed");
        Store.LevelChanged += (from, to) => Events.Add($"LevelChanged {from}->{to}");
        Store.Loaded += () => Events.Add("Loaded");
    }

    public GameStore Store { get; }

    public DateTime Now { get; set; } = T0;

    public List<string> Events { get; } = [];

    public GameStateDto State => Store.State ?? throw new InvalidOperationException("The store has no state.");

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    /// <summary>Runs a command given as "key=value" pairs separated by spaces.</summary>
    public CommandResult Do(string type, string args = "") => Store.Execute(Command(type, args));

    /// <summary>Runs a command that must succeed.</summary>
    public void Done(string type, string args = "")
    {
        var result = Do(type, args);
        Assert.True(result.Ok, $"{type} {args}: {result.Error}");
    }

    public static GameCommand Command(string type, string args = "")
    {
        var command = new GameCommand { Type = type };
        foreach (var pair in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=', 2);
            command.Args[parts[0]] = parts[1];
        }

        return command;
    }

    public static string Iso(DateTime instant) => instant.ToString("yyyy-MM-ddTHH:mm:ss.fffffffZ", CultureInfo.InvariantCulture);

    private static string Reasons(IReadOnlyList<LedgerEntry> entries) =>
        "[" + string.Join(" ", entries.Select(e => e.Reason)) + "]";
}
