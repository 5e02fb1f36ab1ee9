/*
 * Turns pointer events into selecting, collecting, dragging and dropping of buildings. OnDown
 * records the press, OnDrag lifts the active building once the finger has moved far enough, and
 * OnUp finishes according to _mode. While _holding is set, HoldTo keeps the building under the
 * finger and Drop settles it on a valid cell if it can. EdgePan and CheckLongPress depend on the
 * clock instead of on pointer movement, so they have to be called repeatedly while a finger is
 * down.
 */
using System.Numerics;
using Kelvaris.Input;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Buildings;

public sealed partial class PlacementController
{
    public void OnDown(PointerEvent e)
    {
        _dragStarted = false;
        _longPressFired = false;
        _downTime = Clock.UnscaledTime;
        _downScreen = e.ScreenPosition;
        var world = ScreenToWorld(e.ScreenPosition);
        if (IsPlacing)
        {
            _pressed = _active;
            _pressOnGhost = _active is { IsAlive: true } ghost && ghost.Contains(world.X, world.Y);
            // Claiming only on the ghost leaves a press beside it free for others; if that press
            // ends as a tap, ReleaseInPlacing moves the ghost there.
            if (_pressOnGhost)
                pointer?.Claim(this);
            return;
        }
        _pressed = Map.HitTest(world.X, world.Y);
        if (_mode == Mode.MoveArmed && _pressed is not null && ReferenceEquals(_pressed, _active))
            pointer?.Claim(this);
    }

    public void OnDrag(PointerEvent e)
    {
        // Once something is held, movement only steers it, and it is ignored if another handler
        // has taken the claim.
        if (_holding)
        {
            if (HoldsClaim)
            {
                _finger = e.ScreenPosition;
                HoldTo(_finger);
            }
            return;
        }
        // Small movement still counts as a press, so a tap or long press stays possible: with a
        // slop of 10, a shift of (6, 6) is about 8.5 and starts no drag.
        if (_pressed is null || _dragStarted || Vector2.Distance(e.ScreenPosition, _downScreen) < longPressSlop)
            return;
        _dragStarted = true;
        if (_mode == Mode.MoveArmed && ReferenceEquals(_pressed, _active))
        {
            _mode = Mode.Dragging;
            pointer?.Claim(this);
            Map.SetGridVisible(true);
            StartHolding(e.ScreenPosition, fromCard: false);
        }
        else if (IsPlacing && _pressOnGhost)
        {
            StartHolding(e.ScreenPosition, fromCard: false);
        }
    }

    public void OnUp(PointerEvent e)
    {
        switch (_mode)
        {
            case Mode.MoveArmed:
                // A tap elsewhere leaves move mode; a tap on the armed building keeps it.
                if (e.IsTap && !ReferenceEquals(_pressed, _active))
                    CancelMove();
                break;
            case Mode.Placing:
                ReleaseInPlacing(e);
                break;
            case Mode.Dragging:
                ReleaseDragged();
                break;
            case Mode.Idle:
                TapInIdle(e);
                break;
        }
        // Cleared only now because the release handlers above still read these fields.
        _pressed = null;
        _dragStarted = false;
        _pressOnGhost = false;
    }

    private bool HoldsClaim => pointer is not null && ReferenceEquals(pointer.ClaimedBy, this);

    private void ReleaseInPlacing(PointerEvent e)
    {
        if (_holding)
        {
            Drop();
            return;
        }
        if (!e.IsTap || _pressOnGhost || _active is not { IsAlive: true } ghost)
            return;
        var target = Map.FootprintMinUnder(ScreenToWorld(e.ScreenPosition), ghost.Footprint);
        // A tap on a blocked cell reports the reason and leaves the ghost where it is, unlike a
        // drag, which previews blocked cells too.
        if (Map.CellBlocker(target, ghost.Footprint, 0) is { } code)
        {
            Refused?.Invoke(code);
            return;
        }
        if (target == ghost.Cell)
            return;
        SetActiveCell(target);
        _lastValid = target;
        Dropped?.Invoke(ghost);
    }

    private void ReleaseDragged()
    {
        // Comes first because it needs _active, and it may return the building to its last valid
        // cell, which sets the _valid tested below.
        Drop();
        var moved = _active;
        _active = null;
        _mode = Mode.Idle;
        Map.SetGridVisible(false);
        MoveModeChanged?.Invoke(false);
        // A rebase during the drag may have taken the building away: nothing is sent and no event carries it.
        if (moved is not { IsAlive: true } b || b.Dto is not { } record)
            return;
        // A building let go on its recorded cell sends no command and is only reverted.
        if (_valid && (b.Cell.X != record.X || b.Cell.Y != record.Y))
        {
            var result = Store.Execute(GameCommands.MoveBuilding(b.Uid, b.Cell.X, b.Cell.Y));
            if (result.Ok)
            {
                Moved?.Invoke(b);
            }
            else
            {
                Map.Revert(b);
                Refused?.Invoke(result.Error ?? "");
            }
        }
        else
        {
            Map.Revert(b);
        }
        b.SetVisualState(BuildingVisualState.Normal);
        // Forgetting the selection first lets Select treat the building as newly chosen after its
        // tint was reset.
        _selected = null;
        Select(b);
    }

    private void TapInIdle(PointerEvent e)
    {
        // When a long press has already fired, lifting the finger must not select or collect as
        // well.
        if (!e.IsTap || _longPressFired)
            return;
        Select(_pressed);
        if (_pressed is { } view)
        {
            Map.TryCollect(view);
            return;
        }
        Map.NotifyGroundTapped(Map.WorldToCell(ScreenToWorld(e.ScreenPosition)));
    }

    private void StartHolding(Vector2 screen, bool fromCard)
    {
        if (_active is not { IsAlive: true } active)
            return;
        _holding = true;
        _finger = screen;
        var finger = ScreenToWorld(screen);
        // The world offset between finger and footprint, kept for the whole hold so the building
        // does not jump to the finger. A building from a card has no such offset yet, so it is
        // shifted by liftDp along the screen's y axis.
        _grip = fromCard
            ? ScreenToWorld(screen + new Vector2(0f, liftDp * Dp)) - finger
            : Map.FootprintAnchorWorld(active.Cell, active.Footprint) - finger;
        if (Map.CanPlace(active.Cell, active.Footprint, active.Uid))
            _lastValid = active.Cell;
        Lifted?.Invoke(active);
    }

    private void HoldTo(Vector2 screen)
    {
        if (_active is not { IsAlive: true } active)
            return;
        var before = active.Cell;
        MoveActiveUnder(ScreenToWorld(screen) + _grip);
        if (_valid)
            _lastValid = active.Cell;
        // Raised per change of cell, not for each pointer movement within one.
        if (active.Cell != before)
            CellChanged?.Invoke(active);
    }

    private void Drop()
    {
        if (!_holding)
            return;
        _holding = false;
        if (_active is not { IsAlive: true } active)
            return;
        // Falls back to the last valid cell and checks again, since the map may have changed since
        // then. If no valid cell remains, the building stays where it is and Dropped is not
        // raised.
        if (!_valid)
        {
            if (_lastValid is not { } back)
                return;
            SetActiveCell(back);
            if (!_valid)
                return;
        }
        Dropped?.Invoke(active);
    }

    /// <summary>While a building is held near a screen edge the view scrolls that way, faster nearer the edge.</summary>
    private void EdgePan()
    {
        if (cameraPan is null || !HoldsClaim || Screen is not { } screen)
            return;
        var (fx, fy) = EdgeFactors(_finger, screen.Width, screen.Height, edgeBandDp * Dp);
        if (fx == 0f && fy == 0f)
            return;
        // Uses unscaled time, so the scrolling speed does not follow the game's time scale.
        float step = edgePanDpPerSecond * Dp * Clock.UnscaledDeltaTime;
        cameraPan.Pan(new Vector2(-fx * step, -fy * step));
        cameraPan.ClampToMap();
        // The map has moved under a finger that may be still, so the cell is worked out again
        // without waiting for OnDrag.
        HoldTo(_finger);
    }

    /// <summary>How hard a finger at a point pushes toward each screen edge: −1 … 1 per axis, 0 outside the bands.</summary>
    public static (float X, float Y) EdgeFactors(Vector2 finger, float width, float height, float band) =>
        (Factor(finger.X, width, band), Factor(finger.Y, height, band));

    private static float Factor(float at, float size, float band)
    {
        if (band <= 0f)
            return 0f;
        // With a size of 1000 and a band of 100, a finger at 25 gives -0.75 and one at 950 gives
        // 0.5. If the bands overlap, the lower edge wins.
        if (at < band)
            return -(1f - (at / band));
        if (at > size - band)
            return 1f - ((size - at) / band);
        return 0f;
    }

    private void CheckLongPress()
    {
        if (_mode != Mode.Idle || _pressed is null || _dragStarted || _longPressFired)
            return;
        if (Clock.UnscaledTime - _downTime < longPressSeconds)
            return;
        // Set before the event so that it fires once per press and TapInIdle ignores the release.
        _longPressFired = true;
        Select(_pressed);
        LongPressed?.Invoke(_pressed);
    }
}
