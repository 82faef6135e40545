/*
 * Exercises the options and settings that shape a single run, and checks which of them may reach
 * the disk. The first test works on Inventory alone and reopens the save to see what was kept. The
 * others start a HeadlessHost on the same temporary folder, attach GameRunOptions before the
 * component or game that reads them starts, and step the host so that SettingsApplier or the
 * booted game can act.
 */
using Tolvane.Engine;
using Tolvane.Game.Tests.Flow;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Persistence;

/// <summary>Choices made for one run (a starting level, a muted run) and the settings put into effect.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class RunOnlyChoicesTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_run_started_at_a_chosen_level_plays_on_from_it_and_leaves_the_saved_progress_alone()
    {
        var saved = new Inventory(_folder.Files, _folder.Logger);
        saved.LevelProgress = 3;
        saved.LevelRewardProgress = 4;
        saved.Dispose();

        var run = new Inventory(_folder.Files, _folder.Logger);
        // Both wins count from the chosen level, 11 + 2 = 13, and the reward track moves from 4 to
        // 6, but only in this profile: the next one reads 3 and 4 again.
        run.PlayFromLevelThisRun(11);
        Assert.Equal(11, run.LevelProgress);
        run.OnGameStateChanged(Win);
        run.OnGameStateChanged(Win);
        Assert.Equal(13, run.LevelProgress);
        Assert.Equal(6, run.LevelRewardProgress);
        run.Coins = 50;   // coins are the player's, whatever level they played
        run.Dispose();

        var after = new Inventory(_folder.Files, _folder.Logger);
        Assert.Equal(3, after.LevelProgress);
        Assert.Equal(4, after.LevelRewardProgress);
        Assert.Equal(50, after.Coins);
        after.Dispose();
    }

    /// <summary>
    /// Holds the fullscreen state in a plain property, so the test can read what the applier set
    /// and also change it as the player's key would.
    /// </summary>
    private sealed class FakeWindow : IWindowControl
    {
        public bool Fullscreen { get; set; }
        public WindowBounds Windowed => new(10, 20, 540, 960);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_volumes_reach_the_audio_unless_the_run_is_muted_and_moving_one_sounds_again(bool muted)
    {
        // Written before the host starts, so that the settings are loaded with volumes that differ
        // from the muted result of 0.
        File.WriteAllText(Path.Combine(_folder.Root, GameSettings.FileName), """{"musicVolume": 0.4, "effectsVolume": 0.6}""");
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _folder.Root });
        GameScene.ResetStatics();
        GameRunOptions.Attach(host.Runtime, new GameRunOptions { Mute = muted });
        host.Scene.CreateObject("settings").AddComponent<SettingsApplier>();
        host.Step();

        var audio = host.Runtime.Audio;
        Assert.Equal(muted ? (0f, 0f) : (0.4f, 0.6f), (audio.MusicVolume, audio.EffectsVolume));
        // No step follows: the new volume reaches the audio at once, and it does so in the muted
        // run too.
        GameSettings.Of(host.Runtime).EffectsVolume = 0.8f;
        Assert.Equal(0.8f, audio.EffectsVolume, 3);
    }

    [Fact]
    public void Fullscreen_follows_the_setting_and_a_window_switched_by_F11_is_remembered_so()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _folder.Root });
        var window = new FakeWindow();
        host.Runtime.Window = window;
        host.Scene.CreateObject("settings").AddComponent<SettingsApplier>();
        host.Step();
        var settings = GameSettings.Of(host.Runtime);

        settings.Fullscreen = true;
        Assert.True(window.Fullscreen);
        // A frame passes with setting and window in agreement, so the next difference comes from
        // the window alone.
        host.Step();
        window.Fullscreen = false;   // F11
        host.Step();
        Assert.False(settings.Fullscreen);
        // Loaded anew from the folder, which proves that the change was written and not just held
        // in memory.
        Assert.False(GameSettings.Load(_folder.Files, _folder.Logger).Fullscreen);
    }

    [Fact]
    public void The_game_booted_for_a_run_at_level_7_shows_level_7()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _folder.Root });
        GameScene.ResetStatics();
        GameRunOptions.Attach(host.Runtime, new GameRunOptions { StartLevel = 7 });
        GameBoot.Start(host.Runtime);
        try
        {
            Assert.True(host.RunUntil(() => GameController.Instance is { State: Menu }, 600));
            Assert.Equal(7, GameController.Instance!.LevelManager!.LevelNumber);
            // The search text does not occur inside LEVEL_REWARD_PROGRESS, so only a saved level
            // progress can fail this check.
            Assert.DoesNotContain("LEVEL_PROGRESS", File.ReadAllText(_folder.SavePath));
        }
        finally
        {
            // Runs even after a failed assertion, because the booted game leaves static state that
            // the next test would meet. The roots are copied first, since destroying them may
            // change the collection being walked.
            foreach (var root in host.Scene.Roots.ToArray()) host.Scene.Destroy(root.GameObject);
            host.Step();
            GameScene.ResetStatics();
        }
    }
}
