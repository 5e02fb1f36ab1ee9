/*
 * Turns placement events into sounds and haptic taps: lifting and dropping a building give both,
 * while a cell change goes through TapForCell, which drops a tap that comes too soon after the
 * last.
 */
using Kelvaris.Buildings;
using Kelvaris.UI;

namespace Kelvaris.Audio;

public sealed partial class AudioHooksHome
{
    private void WirePlacement(PlacementController? placement)
    {
        if (placement is null)
            return;
        placement.Placed += _ => Play(SfxId.BuildPlace);
        placement.Refused += _ => Play(SfxId.UiDenied);
        placement.Lifted += _ =>
        {
            Play(SfxId.BuildLift);
            Haptics.Tap();
        };
        placement.Dropped += _ =>
        {
            Play(SfxId.BuildDrop);
            Haptics.Tap();
        };
        placement.CellChanged += _ => TapForCell();
    }
}
