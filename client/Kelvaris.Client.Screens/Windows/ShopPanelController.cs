using System.Globalization;
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Economy;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Rules;

namespace Kelvaris.UI;

/// <summary>
/// The shop window: a tab per currency. The premium tab shows the money packs and the advert card, the soft tab the
/// money packs and the exchange of premium into soft currency. The exchange is the only working purchase; the game
/// takes no payments and shows no adverts, so those cards only say that they are coming soon.
/// </summary>
public sealed class ShopPanelController : WindowController, IShopWindow
{
    public const string TemplatePath = "ui/shop.ui.xml";
    public const string StylePath = "ui/shop.css";
    public const int AdPremium = 5;
    public const int AdDailyLimit = 5;
    public const float ToastSeconds = 2.2f;

    public static readonly IReadOnlyList<(int Amount, string Price)> PremiumForMoney = [(80, "$0.99"), (500, "$4.99"), (1200, "$9.99")];
    public static readonly IReadOnlyList<(int Amount, string Price)> SoftForMoney = [(5000, "$0.99"), (30000, "$4.99"), (70000, "$9.99")];
    public static readonly IReadOnlyList<float> ExchangeShares = [0.1f, 0.5f];

    /// <summary>The advert card's picture (a sprite resource path).</summary>
    public string? adIcon;

    /// <summary>The premium pack pictures in pack order; missing entries give cards without a picture.</summary>
    public string?[] premiumPacks = [];

    /// <summary>The soft pack pictures in pack order, also used by the exchange cards.</summary>
    public string?[] softPacks = [];

    private readonly Dictionary<string, Button> _tabs = new(StringComparer.Ordinal);
    private UiElement? _content;
    private Label? _toast;
    private string? _tab;
    private float _toastUntil;
    private GameStore? _store;

    /// <summary>The selected tab's currency id; null before the first selection.</summary>
    public string? SelectedTab => _tab;

    protected override string OverlayName => "shop-overlay";

    protected override string WindowTitle => "Shop panel";

    private string Premium => _store?.Catalog.Economy?.PremiumCurrency ?? "";

    private string Soft => _store?.Catalog.Economy?.SoftCurrency ?? "";

    /// <summary>Adds the window to a document's object with the shipped template and sheet.</summary>
    /// <summary>The pack and advert cards show the pictures of the currency they give.</summary>
    public static ShopPanelController AddTo(UiDocument document)
    {
        var shop = AddTo<ShopPanelController>(document, TemplatePath, StylePath);
        var economy = EconomyConfig.Instance;
        var premium = economy?.Premium?.Icon;
        var soft = economy?.Soft?.Icon;
        shop.adIcon = premium;
        shop.premiumPacks = [premium, premium, premium];
        shop.softPacks = [soft, soft, soft];
        return shop;
    }

    /// <summary>Opens the shop on a currency's tab; with none on the tab shown last.</summary>
    public void Open(string? currencyId) => Nav?.Open(this, currencyId);

    /// <summary>Opens the shop on the tab shown last; the premium tab the first time.</summary>
    public void Open() => Open(null);

    /// <summary>Shows a currency's tab and rebuilds the cards for the current balance.</summary>
    public void Select(string currencyId)
    {
        _tab = currencyId;
        foreach (var (id, button) in _tabs)
            button.EnableClass("selected", id == currencyId);
        if (_content is null)
            return;
        _content.Clear();
        var icon = EconomyConfig.Instance?.Currency(currencyId)?.Icon;
        if (currencyId == Premium)
            FillPremium(icon);
        else if (currencyId == Soft)
            FillSoft(icon);
    }

    /// <summary>The soft amounts offered for premium now, in offer order and without repeats.</summary>
    public List<int> ExchangeOffers()
    {
        var offers = new List<int>();
        if (_store is not { HasState: true } store || store.Catalog.Economy is not { } economy
            || store.Level() < economy.FeatureLevel(FeatureId.PremiumExchange))
        {
            return offers;
        }
        var capacity = store.StorageCapacity();
        foreach (var share in ExchangeShares)
            AddOffer(offers, Math.Min(economy.MaxExchange, (int)Math.Floor(share * capacity)));
        AddOffer(offers, Math.Min(economy.MaxExchange, capacity - store.Soft()));
        return offers;
    }

    /// <summary>Buys an amount of soft currency for premium through the rules.</summary>
    public void Exchange(int amount)
    {
        if (_store is null)
            return;
        var result = _store.Execute(GameCommands.Exchange(amount));
        if (!result.Ok)
        {
            Toast(Loc.Error(result.Error));
            Play(SfxId.UiDenied);
            return;
        }
        Toast(Loc.Format("shop.exchanged", amount.ToString("N0", CultureInfo.CurrentCulture), Loc.Currency(Soft)));
        Play(SfxId.Collect);
        if (_tab is not null)
            Select(_tab);
    }

    /// <summary>Shows a short message over the cards for <see cref="ToastSeconds"/>.</summary>
    public void Toast(string text)
    {
        if (_toast is null)
            return;
        _toast.Text = text;
        _toast.Style.Display = Display.Flex;
        _toast.AddClass("visible");
        _toast.BringToFront();
        _toastUntil = Clock.UnscaledTime + ToastSeconds;
    }

    /// <summary>What the money packs and the advert card answer.</summary>
    public void ComingSoon() => Toast(Loc.Get("shop.soon"));

    protected override void Wire(UiElement overlay)
    {
        _store = GameServices.Instance.Store;
        _content = overlay.Find("shop-content");
        _toast = overlay.Find<Label>("shop-toast");
        if (_toast is not null)
            _toast.Style.Display = Display.None;
        OnClick(overlay.Find<Button>("shop-close"), Close);
        if (overlay.Find("shop-tabs") is not { } tabs)
            return;
        AddTab(tabs, Premium);
        foreach (var currency in _store.Catalog.Currencies ?? [])
        {
            if (currency?.Id is { } id && !_tabs.ContainsKey(id))
                AddTab(tabs, id);
        }
    }

    protected override void BeforeShow(object? argument)
    {
        var tab = argument as string ?? _tab ?? Premium;
        Select(_tabs.ContainsKey(tab) ? tab : Premium);
    }

    protected override void OnUpdate()
    {
        if (_toastUntil <= 0 || Clock.UnscaledTime < _toastUntil)
            return;
        _toastUntil = 0;
        if (_toast is null)
            return;
        _toast.RemoveClass("visible");
        _toast.Style.Display = Display.None;
    }

    private void AddTab(UiElement tabs, string currencyId)
    {
        if (currencyId.Length == 0)
            return;
        var tab = ButtonOf(() => Select(currencyId), "", "tab");
        var icon = Passive(new UiElement(), "tab-icon");
        SetPicture(icon, EconomyConfig.Instance?.Currency(currencyId)?.Icon);
        tab.Add(icon);
        tab.Add(Text(Loc.Currency(currencyId), "tab-label"));
        tabs.Add(tab);
        _tabs[currencyId] = tab;
    }

    private void AddOffer(List<int> offers, int amount)
    {
        if (amount > 0 && _store!.Engine.ExchangeCost(amount) > 0 && !offers.Contains(amount))
            offers.Add(amount);
    }

    private void FillPremium(string? icon)
    {
        var cards = Section("shop.with_money");
        cards.Add(Card(adIcon, icon, "+" + AdPremium.ToString(CultureInfo.CurrentCulture),
            Loc.Format("shop.ad_left", AdDailyLimit, AdDailyLimit), Loc.Get("shop.watch_ad"), null, primary: true, best: false, ComingSoon));
        AddMoneyPacks(cards, PremiumForMoney, premiumPacks, icon);
    }

    private void FillSoft(string? icon)
    {
        AddMoneyPacks(Section("shop.with_money"), SoftForMoney, softPacks, icon);
        var offers = ExchangeOffers();
        if (offers.Count == 0)
            return;
        var cards = Section("shop.with_premium");
        var premiumIcon = EconomyConfig.Instance?.Currency(Premium)?.Icon;
        var fill = _store!.StorageCapacity() - _store.Soft();
        for (var i = 0; i < offers.Count; i++)
        {
            var amount = offers[i];
            var sub = i == offers.Count - 1 && amount == fill ? Loc.Get("shop.fill_storage") : "";
            var cost = _store.Engine.ExchangeCost(amount).ToString("N0", CultureInfo.CurrentCulture);
            cards.Add(Card(PictureAt(softPacks, i), icon, Plus(amount), sub, cost, premiumIcon, primary: false, best: false, () => Exchange(amount)));
        }
    }

    private void AddMoneyPacks(UiElement cards, IReadOnlyList<(int Amount, string Price)> packs, string?[] pictures, string? icon)
    {
        for (var i = 0; i < packs.Count; i++)
            cards.Add(Card(PictureAt(pictures, i), icon, Plus(packs[i].Amount), "", packs[i].Price, null, primary: false, best: i == packs.Count - 1, ComingSoon));
    }

    private UiElement Section(string titleKey)
    {
        _content!.Add(Text(Loc.Get(titleKey), "section-label"));
        var cards = Passive(new UiElement(), "shop-cards");
        _content.Add(cards);
        return cards;
    }

    private static UiElement Card(string? picture, string? currencyIcon, string amount, string sub, string buttonText,
        string? buttonIcon, bool primary, bool best, Action action)
    {
        var card = Passive(new UiElement(), "shop-card");
        card.EnableClass("best", best);
        var image = Passive(new UiElement(), "shop-card-image");
        SetPicture(image, picture);
        card.Add(image);
        var amountRow = Passive(new UiElement(), "shop-card-amount");
        var res = Passive(new UiElement(), "shop-card-res");
        SetPicture(res, currencyIcon);
        amountRow.Add(res);
        amountRow.Add(Text(amount, "shop-card-value"));
        card.Add(amountRow);
        if (sub.Length > 0)
            card.Add(Text(sub, "shop-card-sub"));
        var buy = ButtonOf(action, "", "btn", "btn-small", primary ? "btn-primary" : "btn-confirm", "shop-buy");
        if (!string.IsNullOrEmpty(buttonIcon))
        {
            var buyIcon = Passive(new UiElement(), "shop-buy-icon");
            SetPicture(buyIcon, buttonIcon);
            buy.Add(buyIcon);
        }
        buy.Add(Text(buttonText, "shop-buy-text"));
        card.Add(buy);
        return card;
    }

    private static string Plus(int amount) => "+" + amount.ToString("N0", CultureInfo.CurrentCulture);

    private static string? PictureAt(string?[] pictures, int index) => index < pictures.Length ? pictures[index] : null;
}
