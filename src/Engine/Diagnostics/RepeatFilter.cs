namespace Tolvane.Engine;

/// <summary>
/// Lets a failure that repeats every frame (the same step of the same system throwing the same
/// error) reach the log once, with its stack, instead of flooding it. A different message is a
/// new failure and is written again. After <see cref="MaxRemembered"/> different ones it stops
/// remembering and writes each once more, so it cannot grow without bound.
/// </summary>
internal sealed class RepeatFilter
{
    public const int MaxRemembered = 64;

    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    /// <summary>True the first time this failure is seen.</summary>
    public bool IsNew(string what, Exception e)
    {
        if (_seen.Count >= MaxRemembered) _seen.Clear();
        return _seen.Add(what + "\n" + e.GetType().FullName + "\n" + e.Message);
    }
}
