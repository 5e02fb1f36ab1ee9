/*
 * Checks the shop window's two tabs, premium and soft currency, their offers and what a click on
 * each does. Tests set up a player with a given level, storage and balance, open a tab, then read
 * cards or click their buy buttons. Exchanges change the balances in the store, while money packs
 * and the advert only show a toast. On the soft tab the three money packs come before the exchange
 * cards, so index 3 is the first exchange.
 */
using Kelvaris.Audio;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Windows;

public sealed class ShopPanelTests
{
    [Fact]
    public void The_first_open_shows_the_premium_tab_later_the_last_tab_and_an_unknown_id_the_premium_tab()
    {
        using var shop = new ShopRig();
        shop.Player(level: 1, capacity: 10000, soft: 0);

        shop.Open();
        Assert.Equal(shop.Premium, shop.Shop.SelectedTab);
        // The buttons are fetched once and read again after reopening, so the test also relies on
        // the window keeping them and only moving the "selected" class.
        var tabs = shop.Rig.Find("shop-tabs").Children.OfType<Button>().ToArray();
        Assert.Equal([Loc.Currency(shop.Premium), Loc.Currency(shop.Soft)], tabs.Select(t => ((Label)t.FindClass("tab-label")!).Text));
        Assert.Equal([true, false], tabs.Select(t => t.HasClass("selected")));

        shop.Rig.Click(tabs[1]);
        Assert.Equal(shop.Soft, shop.Shop.SelectedTab);
        shop.Shop.Close();
        shop.Open();
        Assert.Equal(shop.Soft, shop.Shop.SelectedTab);
        Assert.Equal([false, true], tabs.Select(t => t.HasClass("selected")));

        shop.Shop.Close();
        // The last tab was soft, so landing on premium shows that an unknown id does not fall back
        // to the remembered tab.
        shop.Open("no-such-currency");
        Assert.Equal(shop.Premium, shop.Shop.SelectedTab);
    }

    [Fact]
    public void The_premium_tab_shows_the_advert_card_then_the_three_packs_with_the_last_one_best()
    {
        using var shop = new ShopRig();
        shop.Player(level: 1, capacity: 10000, soft: 0);
        shop.Open(shop.Premium);

        Assert.Equal([Loc.Get("shop.with_money")], shop.Sections());
        var cards = shop.Cards();
        // Four cards: the advert with +5, then the packs from smallest to largest.
        Assert.Equal(["+5", "+80", "+500", "+1,200"], cards.Select(ShopRig.Amount));
        Assert.Equal(Loc.Format("shop.ad_left", 5, 5), ShopRig.Sub(cards[0]));
        Assert.Equal([Loc.Get("shop.watch_ad"), "$0.99", "$4.99", "$9.99"], cards.Select(c => ((Label)ShopRig.Buy(c).FindClass("shop-buy-text")!).Text));
        // The advert's button has a different style from the paid ones, which share btn-confirm.
        Assert.True(ShopRig.Buy(cards[0]).HasClass("btn-primary"));
        Assert.All(cards.Skip(1), c => Assert.True(ShopRig.Buy(c).HasClass("btn-confirm")));
        Assert.Equal([false, false, false, true], cards.Select(c => c.HasClass("best")));
    }

    [Fact]
    public void Below_the_exchange_level_the_soft_tab_shows_only_the_money_packs()
    {
        using var shop = new ShopRig();
        // One level short, with 4,000 of free storage, so the level is the only thing holding the
        // exchange back. Its heading must be missing too, not just its cards.
        shop.Player(level: shop.ExchangeLevel - 1, capacity: 10000, soft: 6000);
        shop.Open(shop.Soft);

        Assert.Empty(shop.Shop.ExchangeOffers());
        Assert.Equal([Loc.Get("shop.with_money")], shop.Sections());
        Assert.Equal(["+5,000", "+30,000", "+70,000"], shop.Cards().Select(ShopRig.Amount));
    }

    /// <summary>
    /// With a capacity of 10,000, a tenth is 1,000 and half is 5,000. At 6,000 the free 4,000
    /// becomes a third offer; at 9,000 the free 1,000 repeats the tenth and is dropped; at 10,000
    /// nothing is left to fill. The last argument is the index of the fill-up card, or -1 for none.
    /// </summary>
    [Theory]
    [InlineData(9000, new[] { 1000, 5000 }, -1)]
    [InlineData(6000, new[] { 1000, 5000, 4000 }, 2)]
    [InlineData(10000, new[] { 1000, 5000 }, -1)]
    public void The_exchange_offers_a_tenth_half_and_the_fill_up_of_the_storage_without_repeats(int soft, int[] offers, int fillCard)
    {
        using var shop = new ShopRig();
        shop.Player(level: shop.ExchangeLevel, capacity: 10000, soft: soft, maxExchange: 5000);
        shop.Open(shop.Soft);

        Assert.Equal(offers, shop.Shop.ExchangeOffers());
        Assert.Equal([Loc.Get("shop.with_money"), Loc.Get("shop.with_premium")], shop.Sections());
        // Skips the three money packs that stand before the exchange cards.
        var exchange = shop.Cards().Skip(3).ToArray();
        Assert.Equal(offers.Select(o => "+" + o.ToString("N0")), exchange.Select(ShopRig.Amount));
        // Only the fill-up card has a line under its amount; the others must give null.
        Assert.Equal(offers.Select((_, i) => i == fillCard ? Loc.Get("shop.fill_storage") : null), exchange.Select(ShopRig.Sub));
        Assert.All(exchange, c => Assert.NotNull(ShopRig.Buy(c).FindClass("shop-buy-icon")));
        // The price is taken from the engine's own cost rule, so the card must agree with what an
        // exchange would charge.
        Assert.Equal(offers.Select(o => shop.Rig.Store.Engine.ExchangeCost(o).ToString("N0")),
            exchange.Select(c => ((Label)ShopRig.Buy(c).FindClass("shop-buy-text")!).Text));
    }

    [Fact]
    public void An_accepted_exchange_toasts_the_amount_sounds_and_redraws_the_offers_for_the_new_balance()
    {
        using var shop = new ShopRig();
        shop.Player(level: shop.ExchangeLevel, capacity: 10000, soft: 6000, maxExchange: 5000);
        shop.Open(shop.Soft);
        // Sounds are compared with a count taken after opening, so only the click's own sound
        // matters.
        var plays = AudioService.Instance.PlayCount;
        var premium = shop.Rig.Store.Premium();

        // Buys the first exchange offer, 1,000, which takes the balance from 6,000 to 7,000.
        shop.Rig.Click(ShopRig.Buy(shop.Cards()[3]));

        Assert.Equal(7000, shop.Rig.Store.Soft());
        Assert.Equal(premium - shop.Rig.Store.Engine.ExchangeCost(1000), shop.Rig.Store.Premium());
        Assert.Equal(Loc.Format("shop.exchanged", "1,000", Loc.Currency(shop.Soft)), ((Label)shop.Toast).Text);
        // The literal text pins the English wording; the check above would pass with any wording
        // in the language table.
        Assert.Equal("+1,000 " + Loc.Currency(shop.Soft) + " received", ((Label)shop.Toast).Text);
        Assert.True(HeadlessWindowRig.IsShown(shop.Toast));
        Assert.Equal(plays + 1, AudioService.Instance.PlayCount);
        // The free storage has shrunk from 4,000 to 3,000, so the fill-up offer follows it and the
        // last card is redrawn.
        Assert.Equal([1000, 5000, 3000], shop.Shop.ExchangeOffers());
        Assert.Equal("+3,000", ShopRig.Amount(shop.Cards()[^1]));
    }

    [Fact]
    public void A_refused_exchange_toasts_the_rule_error_and_changes_nothing()
    {
        using var shop = new ShopRig();
        // With no premium currency the exchange cannot be paid for, although level and storage
        // allow it.
        shop.Player(level: shop.ExchangeLevel, capacity: 10000, soft: 6000, premium: 0, maxExchange: 5000);
        shop.Open(shop.Soft);
        var plays = AudioService.Instance.PlayCount;

        shop.Rig.Click(ShopRig.Buy(shop.Cards()[3]));

        Assert.Equal(6000, shop.Rig.Store.Soft());
        Assert.Equal(Loc.Error("cannot_afford"), ((Label)shop.Toast).Text);
        // A refusal is heard as well: it plays one sound, like a success.
        Assert.Equal(plays + 1, AudioService.Instance.PlayCount);
    }

    [Fact]
    public void Every_money_pack_and_the_advert_say_coming_soon_for_two_seconds_and_change_nothing()
    {
        using var shop = new ShopRig();
        shop.Player(level: shop.ExchangeLevel, capacity: 10000, soft: 6000, maxExchange: 5000);
        foreach (var tab in new[] { shop.Premium, shop.Soft })
        {
            shop.Open(tab);
            // Picks packs by a price starting with "$" and the advert by its line of remaining
            // views, as its button shows no price. Exchange cards match neither.
            var packs = shop.Cards().Where(c => ((Label)ShopRig.Buy(c).FindClass("shop-buy-text")!).Text.StartsWith('$')
                || c.FindClass("shop-card-sub") is Label { Text: var s } && s == Loc.Format("shop.ad_left", 5, 5)).ToArray();
            // Guards the filter: had it matched too few cards, the loop below would pass without
            // testing them.
            Assert.Equal(tab == shop.Premium ? 4 : 3, packs.Length);
            foreach (var pack in packs)
            {
                // Balances are read anew before each click, so a change is pinned to the pack that
                // caused it.
                var (soft, premium) = (shop.Rig.Store.Soft(), shop.Rig.Store.Premium());
                shop.Rig.Click(ShopRig.Buy(pack));
                Assert.Equal(Loc.Get("shop.soon"), ((Label)shop.Toast).Text);
                Assert.True(HeadlessWindowRig.IsShown(shop.Toast));
                Assert.Equal((soft, premium), (shop.Rig.Store.Soft(), shop.Rig.Store.Premium()));
            }
            // Time runs on from the last click: the toast is still there after 2.0 seconds and
            // gone 0.3 seconds later.
            shop.Rig.Host.RunFor(2.0);
            Assert.True(HeadlessWindowRig.IsShown(shop.Toast));
            shop.Rig.Host.RunFor(0.3);
            Assert.False(HeadlessWindowRig.IsShown(shop.Toast));
            shop.Shop.Close();
        }
    }
}
