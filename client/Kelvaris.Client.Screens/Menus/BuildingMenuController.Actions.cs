/*
 * Carries out the building menu's button taps on the building in _target, and holds the two-tap
 * gate for the costly ones. Each handler copies _target to a local, asks placement whether and at
 * what price the action may run, and then acts or writes a refusal or explanation on the hint.
 * Confirm arms an action through _pending and _pendingUntil; ExpirePending, run from OnUpdate and
 * by Confirm itself, disarms it. Show sets _target only while placement is present, so the null
 * check on _target has to come before each use of placement.
 */
using System.Globalization;
using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.Localization;
using Kelvaris.Rules;

namespace Kelvaris.UI;

public sealed partial class BuildingMenuController
{
    public const string InfoSeparator = "  ·  ";

    private void Move()
    {
        if (_target is null)
            return;
        placement!.BeginMove(_target);
        // OnMoveModeChanged compares the hint with this same text to decide whether to restore the
        // title when the move ends, so both must use one key.
        SetHint(Loc.Get("bmenu.drag"));
    }

    private void Sell()
    {
        if (_target is not { } target)
            return;
        // Asked on both taps, because the building's state can change between them.
        if (placement!.SellBlocker(target) is { } blocker)
        {
            Refuse(blocker);
            return;
        }
        var text = Loc.Format("bmenu.sell_confirm", Loc.Building(target.Definition.Id ?? "", target.Definition.DisplayName), UiText.Cost(placement.RefundFor(target), 1));
        if (!Confirm(Pending.Sell, text))
            return;
        // The menu forgets its building as it closes; the sale still goes to the one that was tapped.
        Hide();
        if (placement.Sell(target))
            AudioService.Instance.Play(SfxId.Sell);
    }

    private void Upgrade()
    {
        if (_target is not { } target)
            return;
        var code = placement!.UpgradeBlocker(target);
        var next = placement.NextLevel(target);
        // A level that is too low gets a hint naming the level required. Without a next level to
        // read it from, the code goes on to the general refusal.
        if (code == RuleError.LevelTooLow && next is not null)
        {
            SetHint(Loc.Format("exp.reach_level", next.RequiredLevel));
            AudioService.Instance.Play(SfxId.UiDenied);
            return;
        }
        if (code is not null)
        {
            Refuse(code);
            return;
        }
        // Relies on UpgradeBlocker giving a code whenever NextLevel is null, since next is read
        // unchecked here. A level 2 building is announced as going to 3.
        var text = Loc.Format("bmenu.upgrade_confirm", target.Level + 1, UiText.Cost(next!.Cost, 1), UiText.Span(TimeSpan.FromSeconds(next.BuildSeconds)));
        if (!Confirm(Pending.Upgrade, text))
            return;
        if (!placement.Upgrade(target))
            return;
        AudioService.Instance.Play(SfxId.BuildPlace);
        // Showing the menu again replaces the confirmation text with the title and refreshes the
        // buttons.
        Show(placement.Selected ?? target);
    }

    private void SpeedUp()
    {
        // Buttons follow the remaining time only every BusyRefreshFrames frames, so the job may
        // end while this one still shows; the tap then does nothing.
        if (_target is not { } target || !IsBusy(target))
            return;
        var cost = placement!.SpeedUpCost(target);
        // At zero cost or less, one tap finishes the job with no balance check, matching the free
        // label set in RefreshButtons.
        if (cost > 0)
        {
            var premium = _store!.Catalog.Economy?.PremiumCurrency;
            if (_store.Balance(premium) < cost)
            {
                Refuse(RuleError.CannotAfford);
                return;
            }
            if (!Confirm(Pending.SpeedUp, Loc.Format("bmenu.speed_up_confirm", cost, Loc.Currency(premium ?? ""))))
                return;
        }
        // Read before SpeedUp, which can end the construction and with it the flag that picks the
        // sound.
        var wasBuilding = target.IsUnderConstruction;
        if (!placement.SpeedUp(target))
            return;
        AudioService.Instance.Play(wasBuilding ? SfxId.BuildComplete : SfxId.DroneReady);
        Hide();
    }

    private void CancelBuild()
    {
        if (_target is not { } target || !target.IsUnderConstruction)
            return;
        if (!Confirm(Pending.Cancel, Loc.Format("bmenu.cancel_confirm", UiText.Cost(placement!.CancelRefundFor(target), 1))))
            return;
        Hide();
        if (placement!.CancelBuild(target))
            AudioService.Instance.Play(SfxId.Sell);
    }

    private void ShowInfo()
    {
        if (_target is not { Info: { } info } target)
            return;
        // A working level of 0 is looked up as level 1.
        SetHint(InfoLine(Title(target), info, Math.Max(1, target.WorkingLevel)));
    }

    /// <summary>The title followed by what the building does at the level, each part after <see cref="InfoSeparator"/>.</summary>
    public static string InfoLine(string title, BuildingInfo info, int level)
    {
        ArgumentNullException.ThrowIfNull(info);
        var parts = new List<string> { title, Loc.Format("bmenu.hp", info.HitPointsAt(level)) };
        if (info.ProducerAt(level) is { } producer)
        {
            var yield = producer.BaseYield.ToString(CultureInfo.InvariantCulture) + " " + Loc.Currency(producer.Currency ?? "") + "/h";
            parts.Add(Loc.Format("bmenu.harvest", yield));
        }
        if (info.StorageBonusAt(level) is > 0 and var bonus)
            parts.Add(Loc.Format("bmenu.storage", bonus));
        if (info.DefenseAt(level)?.Weapon is { Damage: > 0 } weapon)
            parts.Add(Loc.Format("bmenu.defence", weapon.Damage, weapon.Range.ToString("0.0", CultureInfo.CurrentCulture)));
        if (info.TrainerAt(level) is not null)
            parts.Add(Loc.Get("bmenu.trains"));
        if (info.DroneHubAt(level) is { } hub)
            parts.Add(Loc.Format("bmenu.hub_capacity", hub.Capacity));
        if (level >= info.MaxLevel)
            parts.Add(Loc.Get("bmenu.upgrade_max"));
        return string.Join(InfoSeparator, parts);
    }

    // True on the second tap of the armed action within its window; a first tap (or one after the window) arms it,
    // explains it on the hint and does nothing else.
    private bool Confirm(Pending action, string explanation)
    {
        // Drops a stale arm first, so a second tap after 3.1 seconds arms again instead of
        // confirming, even if no update ran in between.
        ExpirePending();
        if (_pending == action)
        {
            SetPending(Pending.None);
            return true;
        }
        // Only one action is armed at a time: tapping upgrade after sell replaces the armed sale.
        SetPending(action);
        _pendingUntil = Clock.UnscaledTime + ConfirmSeconds;
        SetHint(explanation);
        return false;
    }

    /// <summary>
    /// The deadline itself counts as expired: armed at 10.0, an action lapses at 13.0.
    /// </summary>
    private void ExpirePending()
    {
        if (_pending == Pending.None || Clock.UnscaledTime < _pendingUntil)
            return;
        SetPending(Pending.None);
        ShowTitle();
    }

    private void Refuse(string code)
    {
        SetHint(Loc.Error(code));
        AudioService.Instance.Play(SfxId.UiDenied);
    }

    /// <summary>
    /// Keeps the armed action, its deadline and the button highlights in step. The buttons may be
    /// null, as Hide calls this from OnEnable even when no menu was built.
    /// </summary>
    private void SetPending(Pending pending)
    {
        _pending = pending;
        if (pending == Pending.None)
            _pendingUntil = 0f;
        _upgrade?.EnableClass("selected", pending == Pending.Upgrade);
        _speedUp?.EnableClass("selected", pending == Pending.SpeedUp);
        _sell?.EnableClass("danger", pending == Pending.Sell);
        _cancel?.EnableClass("danger", pending == Pending.Cancel);
    }
}
