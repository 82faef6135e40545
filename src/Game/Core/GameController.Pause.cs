namespace Tolvane;

public partial class GameController
{
    private bool _paused;
    private GameState _stateBeforePause;
    private float _timeScaleBeforePause = 1f;

    /// <summary>Real time less the time spent paused: the clock of the rules' real-time waits.</summary>
    public PlayClock PlayClock { get; private set; } = null!;

    public bool IsPaused => _paused;

    /// <summary>Pausing is offered while a level is being played: aiming, a blast in flight, a stage jump.</summary>
    public bool CanPause => !_paused && State is GameState.Play or GameState.StageWin;

    /// <summary>The pause action (Escape, P, a gamepad's Start): pauses during play, resumes on the pause screen.</summary>
    public void TogglePause()
    {
        if (_paused) Resume();
        else Pause();
    }

    /// <summary>Stops the level where it stands: game time, and the real-time waits of its rules.</summary>
    public bool Pause()
    {
        if (!CanPause) return false;
        _paused = true;
        _stateBeforePause = State;
        _timeScaleBeforePause = Time.TimeScale > 0 ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        PlayClock.Hold();
        SetState(GameState.Pause);
        return true;
    }

    /// <summary>Back to the level exactly where it stood. No advertisement, nothing lost.</summary>
    public void Resume()
    {
        if (!_paused) return;
        LeavePause();
        SetState(_stateBeforePause);
    }

    /// <summary>Lets time run again without choosing the next state (restart, quit, a level from the map).</summary>
    private void LeavePause()
    {
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = _timeScaleBeforePause;
        PlayClock.Release();
    }

    private void PauseOnFocusLoss()
    {
        // The player switched to another window: the level waits for them. A window that never had
        // the focus (a virtual display) is no reason to stop.
        if (Runtime.Input.FocusLostThisFrame && CanPause) Pause();
    }
}
