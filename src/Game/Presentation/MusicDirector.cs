using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Picks the music: the menu's loop on the menu and in the shop, the world's loop in play. Between
/// levels the game passes through the menu for a moment, so a change only happens once the game
/// has stayed in its new state for <see cref="settleSeconds"/>; the world's loop then plays on from
/// level to level. The win fanfare ducks it. The sound setting pauses it with everything else.
/// </summary>
public class MusicDirector : Component
{
    public string menuTrack = "Audio/Music/Menu";

    /// <summary>One loop per world, in theme order; a world past the end takes the last one.</summary>
    public string[] worldTracks = [];

    public ThemeManager? themeManager;

    /// <summary>How loud the music stays under the fanfare, 0 … 1.</summary>
    public float duckLevel = 0.25f;

    /// <summary>Real seconds a state must last before the track follows it.</summary>
    public float settleSeconds = 0.4f;

    private bool _wantWorld;
    private bool _wantMenu;
    private float _heldFor;

    protected override void OnEnable() => GameController.OnGameStateChanged += OnGameStateChanged;
    protected override void OnDisable() => GameController.OnGameStateChanged -= OnGameStateChanged;

    private void OnGameStateChanged(GameController.GameState state)
    {
        switch (state)
        {
            case GameController.GameState.Menu or GameController.GameState.Shop:
                (_wantMenu, _wantWorld) = (true, false);
                break;
            case GameController.GameState.Play or GameController.GameState.StageWin
                or GameController.GameState.Win or GameController.GameState.Lose:
                (_wantMenu, _wantWorld) = (false, true);
                break;
            default:
                return;   // loading, pop-ups and pauses keep what plays
        }
        _heldFor = 0f;
    }

    protected override void Update()
    {
        if (!_wantMenu && !_wantWorld) return;
        _heldFor += Time.UnscaledDeltaTime;
        if (_heldFor < settleSeconds) return;
        var track = _wantMenu ? menuTrack : WorldTrack();
        if (track is not null) Runtime.Audio.Music.Play(track);
    }

    /// <summary>The loop of the world being played.</summary>
    public string? WorldTrack()
    {
        if (worldTracks.Length == 0) return null;
        int world = Math.Clamp(themeManager?.ThemeIndex ?? 0, 0, worldTracks.Length - 1);
        return worldTracks[world];
    }

    /// <summary>Lowers the music for the fanfare's length.</summary>
    public void DuckFor(float seconds) => Runtime.Audio.Music.Duck(duckLevel, seconds);
}
