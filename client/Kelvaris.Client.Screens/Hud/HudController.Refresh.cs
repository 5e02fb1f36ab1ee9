using System.Collections;
using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Engine.Tasks;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;

namespace Kelvaris.UI;

public sealed partial class HudController
{
    /// <summary>Shows the balances and storage fills, the drones and the level from the store's state.</summary>
    public void Refresh()
    {
        if (_store is not { HasState: true } store)
            return;
        int capacity = store.StorageCapacity();
        foreach (var chip in _chips)
            ShowChip(chip, store.Balance(chip.Id), capacity);
        ShowDrones(store.BusyDrones(), store.Drones());
        if (_level is not null)
        {
            _level.Text = store.Level().ToString(CultureInfo.InvariantCulture);
            var (into, span) = store.LevelProgress();
            if (_xpFill is not null)
                _xpFill.Style.Width = Length.Percent(Math.Clamp((float)into / span, 0f, 1f) * 100f);
            if (_xpText is not null)
                _xpText.Text = Loc.Format("profile.xp", into.ToString("N0", CultureInfo.CurrentCulture), span.ToString("N0", CultureInfo.CurrentCulture));
        }
    }

    /// <summary>The drones text "busy/total"; "busy" while some but not all work, "all-busy" when none is free (also 0 of 0).</summary>
    internal void ShowDrones(int busy, int total)
    {
        if (_drones is null || _dronesText is null)
            return;
        _dronesText.Text = busy.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        _drones.EnableClass("busy", busy > 0 && busy < total);
        _drones.EnableClass("all-busy", busy >= total);
    }

    internal static void ShowChip(CurrencyChip chip, int balance, int capacity)
    {
        chip.Value.Text = balance.ToString("N0", CultureInfo.CurrentCulture);
        if (!chip.Capped || chip.Store is null)
            return;
        float share = capacity > 0 ? Math.Clamp((float)balance / capacity, 0f, 1f) : 0f;
        bool full = capacity > 0 && balance >= capacity;
        if (chip.Fill is not null)
            chip.Fill.Style.Width = Length.Percent(share * 100f);
        chip.Store.EnableClass("full", full);
        chip.Store.EnableClass("warn", !full && share >= StoreWarnShare);
        chip.Value.EnableClass("full", full);
    }

    /// <summary>Asks the server once for the unseen reports and the shield; a failure changes nothing.</summary>
    private IEnumerator RefreshStatus()
    {
        yield return Wait.Frame;
        var client = GameServices.Instance.Sync.PlayerClient(ServerConfig.BaseUrl);
        ServerClient.Reply<ServerClient.ReportsResponse>? reply = null;
        yield return client.GetReports(r => reply = r);
        if (reply is { Ok: true, Body: { } body })
            ApplyStatus(body.unseen, body.shieldUntilUtc);
    }

    /// <summary>Builds the four windows ahead of use, one a frame, starting two frames after the HUD.</summary>
    private IEnumerator PrewarmWindows()
    {
        yield return Wait.Frame;
        yield return Wait.Frame;
        foreach (var window in new Func<IHudWindow?>[]
        {
            () => shop = Panels.FillIn(Runtime, shop),
            () => profile = Panels.FillIn(Runtime, profile),
            () => reports = Panels.FillIn(Runtime, reports),
            () => settingsPanel = Panels.FillIn(Runtime, settingsPanel),
        })
        {
            if (window() is not { } found)
                continue;
            found.Prewarm();
            yield return Wait.Frame;
        }
    }
}
