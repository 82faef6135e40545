using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Puts the machine-side settings into effect and keeps them in step: the volumes reach the audio,
/// the fullscreen choice reaches the window, and a window switched by F11 is remembered as chosen.
/// A muted run starts silent and sounds again only when a volume is moved.
/// </summary>
public sealed class SettingsApplier : Component
{
    private GameSettings? _settings;
    private bool? _windowFullscreen;

    protected override void Awake()
    {
        _settings = GameSettings.Of(Runtime);
        _settings.Changed += OnChanged;
        if (GameRunOptions.Of(Runtime).Mute)
        {
            Runtime.Audio.MusicVolume = 0;
            Runtime.Audio.EffectsVolume = 0;
            Log.Info("muted for this run");
        }
        else ApplyVolumes();
    }

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.Changed -= OnChanged;
    }

    protected override void Update()
    {
        if (Runtime.Window is not { } window || _settings is null) return;
        bool now = window.Fullscreen;
        // F11 switched it: that is the player's choice too.
        if (_windowFullscreen is { } before && before != now && _settings.Fullscreen != now) _settings.Fullscreen = now;
        _windowFullscreen = now;
    }

    private void OnChanged(string key)
    {
        switch (key)
        {
            case GameSettings.MusicVolumeKey:
            case GameSettings.EffectsVolumeKey:
                ApplyVolumes();
                break;
            case GameSettings.FullscreenKey:
                if (Runtime.Window is { } window && window.Fullscreen != _settings!.Fullscreen)
                {
                    window.Fullscreen = _settings.Fullscreen;
                    _windowFullscreen = window.Fullscreen;
                }
                break;
        }
    }

    private void ApplyVolumes()
    {
        Runtime.Audio.MusicVolume = _settings!.MusicVolume;
        Runtime.Audio.EffectsVolume = _settings.EffectsVolume;
    }
}
