using Kelvaris.Content;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Windows;

/// <summary>The shop on a window rig, with a player whose level, storage, balances and exchange limit a test sets.</summary>
public sealed class ShopRig : IDisposable
{
    public ShopRig(Language language = Language.En)
    {
        Rig = new HeadlessWindowRig(language);
        Shop = ShopPanelController.AddTo(Rig.Document);
    }

    public HeadlessWindowRig Rig { get; }
    public ShopPanelController Shop { get; }
    public string Premium => RuntimeCatalog.Instance.Economy!.PremiumCurrency!;
    public string Soft => RuntimeCatalog.Instance.Economy!.SoftCurrency!;

    /// <summary>A new game at a level with the storage capacity, balances and largest exchange given.</summary>
    public void Player(int level, int capacity, int soft, int premium = 100000, int maxExchange = 5000)
    {
        var store = Rig.Store;
        var state = store.Engine.NewGame(store.Now, null);
        state.Level = level;
        StateEngine.SetBalance(state, Soft, soft);
        StateEngine.SetBalance(state, Premium, premium);
        var rules = store.Catalog.Rules!;
        rules.BaseStorage += capacity - store.Engine.StorageCapacity(state);
        store.Catalog.Economy!.MaxExchange = maxExchange;
        store.Load(state);
    }

    /// <summary>The level from which the exchange is open.</summary>
    public int ExchangeLevel => Rig.Store.Catalog.Economy!.FeatureLevel(FeatureId.PremiumExchange);

    public UiElement Content => Rig.Find("shop-content");

    public UiElement Toast => Rig.Find("shop-toast");

    /// <summary>The section titles and, per section, the card amounts, in order.</summary>
    public string[] Sections() => Content.Children.Where(c => c.HasClass("section-label")).Select(c => ((Label)c).Text).ToArray();

    public List<UiElement> Cards() => Content.FindAllClass("shop-card");

    public static string Amount(UiElement card) => ((Label)card.FindClass("shop-card-value")!).Text;

    public static string? Sub(UiElement card) => (card.FindClass("shop-card-sub") as Label)?.Text;

    public static Button Buy(UiElement card) => (Button)card.FindClass("shop-buy")!;

    public void Open(string? tab = null)
    {
        Shop.Open(tab);
        Rig.Host.RunFrame();
    }

    public void Dispose() => Rig.Dispose();
}
