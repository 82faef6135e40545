using System.Runtime.CompilerServices;

namespace Tolvane.Engine.Content;

/// <summary>
/// One asynchronous load of an object template by address. It completes on the main thread, in the
/// resume phase of a frame, with the template or with none (a missing or malformed file, whose
/// reason is in the error log and in <see cref="Error"/>). A step sequence can await it and resumes
/// on the main thread right when it completes, whatever context it was started from; other code
/// attaches to <see cref="Completed"/>, which runs at once when attached after completion.
/// </summary>
public sealed class TemplateLoadHandle : INotifyCompletion
{
    private readonly List<Action> _continuations = new();
    private readonly TaskCompletionSource<IObjectTemplate?> _done = new();
    private readonly Logger _log;
    private Action<TemplateLoadHandle>? _completed;

    internal TemplateLoadHandle(string address, Logger log)
    {
        Address = address;
        _log = log;
    }

    public string Address { get; }
    public bool IsDone { get; private set; }

    /// <summary>The loaded template; null until done, and null for a failed load.</summary>
    public IObjectTemplate? Result { get; private set; }

    public bool Succeeded => Result is not null;

    /// <summary>Why the load gave no template; null while loading or after success.</summary>
    public string? Error { get; private set; }

    /// <summary>The load as a task (for Task.WhenAll and the like); awaiting it follows the usual .NET context rules.</summary>
    public Task<IObjectTemplate?> Task => _done.Task;

    public TemplateLoadHandle GetAwaiter() => this;
    public bool IsCompleted => IsDone;
    public IObjectTemplate? GetResult() => Result;

    public void OnCompleted(Action continuation)
    {
        if (IsDone) continuation();
        else _continuations.Add(continuation);
    }

    /// <summary>Runs once when the load ends, with this handle. Detaching after the end is harmless.</summary>
    public event Action<TemplateLoadHandle> Completed
    {
        add
        {
            if (IsDone) Notify(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(IObjectTemplate? result, string? error)
    {
        if (IsDone) return;
        IsDone = true;
        Result = result;
        Error = result is null ? error ?? "the template could not be loaded" : null;
        var listeners = _completed;
        _completed = null;
        if (listeners is not null)
            foreach (var listener in listeners.GetInvocationList())
                Notify((Action<TemplateLoadHandle>)listener);
        foreach (var continuation in _continuations.ToArray())
        {
            try { continuation(); }
            catch (Exception e) { _log.Error($"a step sequence resumed by the template load '{Address}' failed: {e.Message}", e); }
        }
        _continuations.Clear();
        _done.SetResult(result);
    }

    private void Notify(Action<TemplateLoadHandle> listener)
    {
        try { listener(this); }
        catch (Exception e) { _log.Error($"a completion handler of the template load '{Address}' failed: {e.Message}", e); }
    }
}
