using System.Globalization;
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Rules;

namespace Kelvaris.UI;

public sealed partial class BuildMenuController
{
    /// <summary>Unscaled seconds after a pull during which a tap on a card is ignored.</summary>
    public const float PullClickIgnoreSeconds = 0.5f;

    // The steepness a pull needs: its rise at least this many times its sideways travel.
    private const float PullSteepness = 1.2f;

    private BuildingDefinition? _pullCard;
    private Vector2 _pullStart;
    private bool _pullTracking;
    private bool _pullHeld;
    private float _ignoreClicksUntil;

    private void RebuildBar()
    {
        if (_bar is null)
            return;
        _bar.Clear();
        _buttons.Clear();
        _cardDefs.Clear();
        _catalogIndex.Clear();
        if (catalog is null)
            return;
        var index = 0;
        foreach (var definition in catalog.Buildings)
        {
            index++;
            if (definition is not { Buildable: true } || TabOf(definition) != _tab)
                continue;
            var card = BuildCard(definition);
            _bar.Add(card);
            _buttons[definition] = card;
            _cardDefs[card] = definition;
            _catalogIndex[card] = index;
        }
        _empty?.EnableClass(Visible, _cardDefs.Count == 0);
    }

    private HitButton BuildCard(BuildingDefinition definition)
    {
        HitButton? card = null;
        card = Panels.Button("", "build-button", () => Pick(card!));
        var icon = Panels.Passive("", "build-icon");
        if ((definition.SpriteAt(1) ?? definition.Sprite) is { } path)
            Panels.SetBackground(icon, Runtime.Images.LoadSprite(path));
        card.Add(icon);
        card.Add(Panels.PassiveLabel("", "build-label", Loc.Building(definition.Id ?? "", definition.DisplayName)));
        card.Add(Panels.PassiveLabel("", "build-cost", ""));
        card.Add(Panels.PassiveLabel("", "build-count", ""));
        card.UserData = Card.None;
        return card;
    }

    /// <summary>Restates every card (class, line, count, enabled state) and sorts the bar: what can be built first.</summary>
    public void RefreshAffordability()
    {
        if (_store is not { HasState: true } store || map is null || _bar is null)
            return;
        foreach (var (definition, button) in _buttons)
        {
            var card = CardState(definition, store, map.BuildBlocker(definition));
            button.UserData = card;
            button.EnableClass("unaffordable", card.Group == Card.Unaffordable);
            button.EnableClass("blocked", card.Blocked);
            button.SetEnabled(card.Group != Card.Hidden);
            SetLabel(button, "build-cost", card.Line);
            SetLabel(button, "build-count", CountText(definition, store));
        }
        // The catalog index breaks ties, so equal cards keep the catalog's order whatever sorted them before.
        _bar.Sort((a, b) => Compare(a, b));
    }

    private int Compare(UiElement a, UiElement b)
    {
        var ca = a.UserData as Card ?? Card.None;
        var cb = b.UserData as Card ?? Card.None;
        var byGroup = ca.Group.CompareTo(cb.Group);
        if (byGroup != 0)
            return byGroup;
        var byOrder = ca.Order.CompareTo(cb.Order);
        return byOrder != 0 ? byOrder : IndexOf(a).CompareTo(IndexOf(b));
    }

    private int IndexOf(UiElement card) => card is HitButton button ? _catalogIndex.GetValueOrDefault(button) : 0;

    private static string CountText(BuildingDefinition definition, Core.GameStore store)
    {
        if (store.Catalog.Building(definition.Id) is not { HasLimit: true } info)
            return "";
        var count = StateEngine.Count(store.State!, definition.Id);
        return count.ToString(CultureInfo.InvariantCulture) + "/" + info.MaxCount(store.Level()).ToString(CultureInfo.InvariantCulture);
    }

    private static void SetLabel(UiElement card, string className, string text)
    {
        if (card.FindClass(className) is Label label)
            label.Text = text;
    }

    /// <summary>A tap on a card: a blocked one is refused with its toast, any other starts its ghost.</summary>
    private void Pick(HitButton button)
    {
        if (_pullHeld || Clock.UnscaledTime < _ignoreClicksUntil || !_cardDefs.TryGetValue(button, out var definition))
            return;
        var card = button.UserData as Card ?? Card.None;
        if (card.Blocked)
        {
            Refuse(card);
            return;
        }
        CloseDrawer();
        placement?.BeginPlacement(definition);
    }

    /// <summary>Once a frame: a press that began on a card and rises steeply enough pulls that card onto the map.</summary>
    private void TrackCardPull()
    {
        if (pointer is null || placement is null || !DrawerOpen || placement.IsPlacing || pointer.PressedPosition is not { } pressed)
        {
            ForgetPull();
            return;
        }
        if (!_pullTracking)
        {
            _pullTracking = true;
            _pullStart = pressed;
            _pullCard = CardUnder(pressed);
            return;
        }
        if (_pullCard is null)
            return;
        var dy = pressed.Y - _pullStart.Y;
        var dx = pressed.X - _pullStart.X;
        if (dy < PullUpDp * placement.Dp || MathF.Abs(dy) < PullSteepness * MathF.Abs(dx))
            return;
        Pull(_pullCard);
    }

    private void Pull(BuildingDefinition definition)
    {
        _pullCard = null;
        // The release of this press is no tap on the card, pulled or refused: one pull, one outcome.
        _pullHeld = true;
        ReleaseCaptures();
        var card = _buttons.TryGetValue(definition, out var button) ? button.UserData as Card ?? Card.None : Card.None;
        if (card.Blocked)
        {
            Refuse(card);
            return;
        }
        _ignoreClicksUntil = Clock.UnscaledTime + PullClickIgnoreSeconds;
        Log.Info("[Kelvaris] Card pulled onto the map: " + definition.Id);
        placement!.BeginDragPlacement(definition);
        CloseDrawer();
    }

    private void ForgetPull()
    {
        _pullCard = null;
        _pullTracking = false;
        if (pointer?.PressedPosition is null)
            _pullHeld = false;
    }

    // The card under a screen point, picked as the panel picks a press; a hidden card is never pulled.
    private BuildingDefinition? CardUnder(Vector2 screen)
    {
        if (_root?.Panel is not { } panel)
            return null;
        for (var element = panel.Pick(panel.ScreenBottomUpToPanel(screen)); element is not null; element = element.Parent)
        {
            if (element is HitButton button && _cardDefs.TryGetValue(button, out var definition))
                return (button.UserData as Card)?.Group == Card.Hidden ? null : definition;
        }
        return null;
    }

    private void ReleaseCaptures()
    {
        if (_root?.Panel is not { } panel)
            return;
        for (var id = 0; id < UiPanel.PointerLimit; id++)
        {
            if (panel.Capturing(id) is { } holder && (holder == _root || holder.IsDescendantOf(_root)))
                holder.ReleasePointer(id);
        }
    }
}
