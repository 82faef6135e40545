using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Real time that stands still while the game is paused. The rules' own real-time waits (the win
/// check after a hit, an attacker's strike) count on it, so a level is never decided behind the
/// pause screen: what was pending when the player paused plays out after the resume, as if the
/// pause had not been.
/// </summary>
public sealed class PlayClock
{
    private readonly Time _time;
    private double _heldTotal;
    private double _heldSince = double.NaN;

    public PlayClock(Time time) => _time = time;

    public bool Held => !double.IsNaN(_heldSince);

    /// <summary>Real seconds since the runtime started, less the time spent held.</summary>
    public double Seconds => (Held ? _heldSince : _time.RealTimeExact) - _heldTotal;

    public void Hold()
    {
        if (!Held) _heldSince = _time.RealTimeExact;
    }

    public void Release()
    {
        if (!Held) return;
        _heldTotal += _time.RealTimeExact - _heldSince;
        _heldSince = double.NaN;
    }

    /// <summary>Resumes once <paramref name="milliseconds"/> of play time have passed; with no pause it
    /// resumes in exactly the frame a real-time wait of the same length would.</summary>
    public StepWait Milliseconds(StepScheduler tasks, double milliseconds, object? owner = null)
    {
        double due = Seconds + milliseconds / 1000.0;
        return tasks.Until(() => Seconds + 1e-9 >= due, owner);
    }

    /// <summary>A wait on the game's play clock, or plain real time where no game runs (tools, bare tests).</summary>
    public static StepWait Wait(Component owner, double milliseconds, bool tiedToOwner = true) =>
        GameController.Instance is { PlayClock: { } clock }
            ? clock.Milliseconds(owner.Tasks, milliseconds, tiedToOwner ? owner : null)
            : owner.Tasks.Milliseconds(milliseconds, tiedToOwner ? owner : null);
}
