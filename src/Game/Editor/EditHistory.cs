namespace Tolvane.Editor;

/// <summary>
/// Undo and redo for the editor. Each edit keeps the level's text as it was before it; a level is a
/// few kilobytes, so whole snapshots are cheaper to get right than an inverse for every kind of
/// edit, and undo always gives back exactly what was there.
/// </summary>
public sealed class EditHistory
{
    public const int Depth = 200;

    private readonly LinkedList<string> _undo = new();
    private readonly Stack<string> _redo = new();

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Notes the level as it is before an edit; a new edit forgets what could be redone.</summary>
    public void BeforeEdit(string snapshot)
    {
        _undo.AddLast(snapshot);
        if (_undo.Count > Depth) _undo.RemoveFirst();
        _redo.Clear();
    }

    /// <summary>The level to go back to, given the one in hand; null when there is nothing to undo.</summary>
    public string? Undo(string current)
    {
        if (_undo.Last is not { } last) return null;
        _undo.RemoveLast();
        _redo.Push(current);
        return last.Value;
    }

    public string? Redo(string current)
    {
        if (_redo.Count == 0) return null;
        _undo.AddLast(current);
        return _redo.Pop();
    }

    public void Clear()
    {
        _undo.Clear();
        _redo.Clear();
    }
}
