namespace Kelvaris.UI.Navigation;

/// <summary>The open screens, bottom first, each with the argument it was last opened with.</summary>
public sealed class ScreenStack<T>
    where T : class
{
    private readonly List<T> _screens = [];
    private readonly List<object?> _args = [];

    public int Count => _screens.Count;

    public T? Top => _screens.Count > 0 ? _screens[^1] : null;

    public object? TopArg => _args.Count > 0 ? _args[^1] : null;

    public bool HasHistory => _screens.Count > 1;

    public bool Contains(T screen) => _screens.Contains(screen);

    /// <summary>
    /// Opens a screen and returns those to hide. A new screen goes on top and covers the current top, which stays as
    /// history. A screen already open comes back to the top: the screens above it leave, top first, and its argument
    /// is replaced.
    /// </summary>
    public List<T> Open(T screen, object? argument)
    {
        ArgumentNullException.ThrowIfNull(screen);
        int index = _screens.IndexOf(screen);
        if (index < 0)
        {
            List<T> covered = Top is { } top ? [top] : [];
            _screens.Add(screen);
            _args.Add(argument);
            return covered;
        }
        var removed = new List<T>();
        while (_screens.Count > index + 1)
            removed.Add(RemoveTop().Screen);
        _args[index] = argument;
        return removed;
    }

    /// <summary>Removes the top screen with its argument; null when nothing is open.</summary>
    public (T Screen, object? Argument)? Pop() => _screens.Count > 0 ? RemoveTop() : null;

    /// <summary>Empties the stack and returns the screens, top first.</summary>
    public List<T> Clear()
    {
        var all = Enumerable.Reverse(_screens).ToList();
        _screens.Clear();
        _args.Clear();
        return all;
    }

    private (T Screen, object? Argument) RemoveTop()
    {
        int last = _screens.Count - 1;
        var entry = (_screens[last], _args[last]);
        _screens.RemoveAt(last);
        _args.RemoveAt(last);
        return entry;
    }
}
