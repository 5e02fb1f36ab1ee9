namespace Kelvaris.Engine.UI;

/// <summary>
/// Gives each finger the lowest free pointer id of the panel while it touches: platforms number fingers freely (ids
/// of 10 and above are common), while the panel's pointer ids run from 0 to its limit.
/// </summary>
internal sealed class PointerSlots(int count)
{
    private readonly int?[] _fingers = new int?[count];

    /// <summary>The pointer id of a finger; a new finger takes a free one when <paramref name="claim"/> is set. Null when none is left.</summary>
    public int? Find(int fingerId, bool claim)
    {
        var free = -1;
        for (var i = 0; i < _fingers.Length; i++)
        {
            if (_fingers[i] == fingerId)
                return i;
            if (free < 0 && _fingers[i] is null)
                free = i;
        }
        if (!claim || free < 0)
            return null;
        _fingers[free] = fingerId;
        return free;
    }

    public void Free(int fingerId)
    {
        var i = Array.IndexOf(_fingers, fingerId);
        if (i >= 0)
            _fingers[i] = null;
    }
}
