namespace Tolvane.Engine;

/// <summary>
/// The frame list of components with a per-frame hook. Adding or removing during iteration is safe:
/// removals leave a hole that is compacted after the pass, additions join the next pass.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private bool _iterating;
    private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_index.ContainsKey(c)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _index[c] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        if (!_index.Remove(c, out int i)) return;
        _items[i] = null;
        _holes++;
    }

    public void ForEach<TState>(TState state, Action<TState, Component> action)
    {
        if (_holes > 0 && !_iterating) Compact();
        _iterating = true;
        int end = _count; // components added during the pass wait for the next one
        try
        {
            for (int i = 0; i < end; i++)
            {
                var c = _items[i];
                if (c is not null && c.EnabledAndActive) action(state, c);
            }
        }
        finally
        {
            _iterating = false;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            _index[c] = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
