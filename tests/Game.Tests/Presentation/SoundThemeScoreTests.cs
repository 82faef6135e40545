/*
 * Checks sound channels, level themes, score texts and camera captures, each through the running
 * host instead of its inner parts. The sound and theme tests start the game controller first, then
 * play an effect or dress a level and read back what was played or how the scene is lit. The score
 * text tests follow an awaited animation, once to its end and once cut off by its level's
 * destruction. The capture test shows what a failed screenshot leaves behind.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Levels;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Presentation;

[Collection(StaticEventsCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        // The controller has to be started before Sound is read, as the field is taken from the
        // running game.
        _world.StartController();
        _sound = _world.Sound!;
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(SoundManager.Sfx.PlayerWin, "player")]
    [InlineData(SoundManager.Sfx.PlayerLose, "player")]
    [InlineData(SoundManager.Sfx.EnemyDie, "enemy")]
    [InlineData(SoundManager.Sfx.EnemyHit, "enemy")]
    [InlineData(SoundManager.Sfx.ExplosionSmall, "player")]
    [InlineData(SoundManager.Sfx.ExplosionMedium, "player")]
    [InlineData(SoundManager.Sfx.ExplosionBig, "player")]
    [InlineData(SoundManager.Sfx.ExplosionPerfect, "player")]
    [InlineData(SoundManager.Sfx.BlockHitSmall, "blocks")]
    [InlineData(SoundManager.Sfx.BlockHitBig, "generic")]
    [InlineData(SoundManager.Sfx.BlockGenericHit, "generic")]
    [InlineData(SoundManager.Sfx.ButtonClick, "generic")]
    [InlineData(SoundManager.Sfx.Sniff, "generic")]
    [InlineData(SoundManager.Sfx.Fart, "generic")]
    [InlineData(SoundManager.Sfx.Victory, "player")]
    [InlineData(SoundManager.Sfx.Firework, "generic")]
    [InlineData(SoundManager.Sfx.Count, "generic")]
    public void Each_effect_plays_its_clip_on_its_channel(SoundManager.Sfx sfx, string channel)
    {
        _sound.PlaySound(sfx);
        // The list must hold this one pair and nothing else, so an effect sounding on two channels
        // would fail. The clip carries the enum member's own name, and that goes for Count too.
        Assert.Equal(new[] { (sfx.ToString(), channel) }, _world.Played());
    }

    [Fact]
    public void Two_hits_in_one_frame_both_sound()
    {
        // No step comes between the two calls, so both fall in the same frame; neither may replace
        // or swallow the other.
        _sound.PlaySound(SoundManager.Sfx.EnemyHit);
        _sound.PlaySound(SoundManager.Sfx.EnemyHit);
        Assert.Equal(2, _world.Audio.VoicesOf("EnemyHit"));
    }

    [Fact]
    public void An_unknown_effect_or_an_unset_channel_plays_nothing()
    {
        // 40 is no member of the enum, yet the cast compiles, so the manager has to cope with such
        // a value.
        _sound.PlaySound((SoundManager.Sfx)40);
        // Small block hits are the effect that uses this channel, so the call below meets the
        // missing source.
        _sound.blocksAudioSource = null;
        _sound.PlaySound(SoundManager.Sfx.BlockHitSmall);
        Assert.Empty(_world.Played());
    }
}

[Collection(StaticEventsCollection.Name)]
public sealed class ThemeManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a second world; Dispose then handles whichever is
    /// current.
    /// </summary>
    private GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The rows fit (level - 1) / 10 in whole numbers, wrapped at 4: level 40 gives 39 / 10 = 3,
    /// while level 41 gives 4 and wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(40, 3)]
    [InlineData(41, 0)]   // round again after the fourth theme
    public void Ten_levels_share_a_theme(int level, int theme) => Assert.Equal(theme, ThemeManager.ThemeIndexFor(level, 10, 4));

    /// <summary>
    /// Theme i has green i / 4 on the ground and blue i / 4 in the fog, so a colour tells both
    /// which theme and which list it came from.
    /// </summary>
    private readonly Color[] _grounds = Enumerable.Range(0, 4).Select(i => new Color(0, i / 4f, 0, 1)).ToArray();
    private readonly Color[] _fogs = Enumerable.Range(0, 4).Select(i => new Color(0, 0, i / 4f, 1)).ToArray();
    private SceneLighting _lighting = null!;
    private MeshRenderer _floorMesh = null!, _otherMesh = null!;

    /// <summary>Four themes, a lit scene and a level with one floor piece and one other mesh sharing its material.</summary>
    private ThemeManager Dress(int levelProgress, int levelsPerTheme, ThemeConfig.ThemeLight[]? moods = null)
    {
        var game = _world.StartController();
        // Made before the theme is applied, so that there is a lighting component to dress.
        _lighting = _world.Scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        var skies = Enumerable.Range(0, 4).Select(i => new ThemeConfig.ThemeSky { name = $"Sky {i}", topColor = new Color(i / 4f, 0, 0, 1) }).ToArray();
        var themes = _world.Scene.CreateObject("Themes").AddComponent<ThemeManager>();
        themes.levelsPerTheme = levelsPerTheme;
        // Initialize hands over the theme lists and Init below applies one of them, so the order
        // matters. Moods may be null, which leaves the lighting to the scene.
        themes.Initialize(new ThemeConfig(skies, _grounds, _fogs, moods));
        var level = _world.Place(Pieces.Level((root, _) =>
        {
            var floor = Pieces.Object("Floor", Vector3.Zero, root).With<Floor>();
            // One material object on both meshes: recolouring it in place instead of a copy would
            // change the mesh that is not a floor.
            var shared = new Material(Color.White);
            _floorMesh = Pieces.Object("Mesh", Vector3.Zero, floor.GameObject).With<MeshRenderer>(m => m.SharedMaterial = shared);
            _otherMesh = Pieces.Object("Not a floor", Vector3.Zero, root).With<MeshRenderer>(m => m.SharedMaterial = shared);
        }));
        // Set before Init, which picks the theme by the progress at that moment; setting it
        // afterwards would dress the level for another one.
        game.Inventory.LevelProgress = levelProgress;
        themes.Init(level);
        return themes;
    }

    [Fact]
    public void The_theme_of_the_level_in_play_dresses_sky_fog_and_floors()
    {
        var themes = Dress(13, 10);

        // Level 13 with ten to a theme: 12 / 10 = 1, the second theme.
        Assert.Equal(1, themes.ThemeIndex);
        Assert.Equal("Sky 1", _lighting.skyMaterial!.name);
        Assert.Equal(_fogs[1], _lighting.fogColor);
        Assert.Equal(_grounds[1], _floorMesh.Material.color);
        Assert.Equal(Color.White, _otherMesh.SharedMaterial!.color);   // the floor recoloured its own copy
    }

    [Fact]
    public void A_themes_mood_sets_the_sun_ambient_and_fog_and_a_theme_without_one_keeps_the_scenes_light()
    {
        // The values differ from one another within each group compared below, so two fields mixed
        // up in copying would show.
        var night = new ThemeConfig.ThemeLight
        {
            name = "Night", sunColor = Color.Blue, sunIntensity = 0.5f, sunDirection = new Vector3(0, -1, 1),
            skyAmbient = Color.Red, groundAmbient = Color.Green, rimStrength = 0.3f, shadowStrength = 0.4f,
            fogDensity = 0.03f, fogStart = 12f,
        };
        // The moods go by theme index, so level 13 gets the second entry, the night.
        Dress(13, 10, new[] { new ThemeConfig.ThemeLight(), night });
        Assert.Equal((Color.Blue, 0.5f, new Vector3(0, -1, 1)), (_lighting.lightColor, _lighting.lightIntensity, _lighting.lightDirection));
        Assert.Equal((Color.Red, Color.Green), (_lighting.ambientColor, _lighting.GroundAmbient));
        Assert.Equal((0.3f, 0.4f, 0.03f, 12f), (_lighting.rimStrength, _lighting.shadowStrength, _lighting.fogDensity, _lighting.fogStart));
        Assert.Equal(_fogs[1], _lighting.fogColor);   // the fog's colour still comes from the theme's fog list

        _world.Dispose();
        // A fresh world is needed because the first scene's lighting already carries the night,
        // which would hide whether the scene's own light is kept.
        _world = new GameWorld();
        // Level 25 gives 24 / 10 = 2, past the end of the two-entry list, which has to count as no
        // mood and not as an error.
        Dress(25, 10, new[] { new ThemeConfig.ThemeLight(), night });   // theme 2 has no mood
        // An untouched component supplies the default values to compare with.
        var plain = new SceneLighting();
        Assert.Equal((plain.lightColor, plain.ambientColor, plain.fogStart), (_lighting.lightColor, _lighting.ambientColor, _lighting.fogStart));
    }

    [Fact]
    public void A_mood_with_a_sun_shining_up_or_negative_fog_is_reported_and_mended()
    {
        var sink = new MemoryLogSink();
        var log = new Logger(sink);
        // Three values are out of range: the sun shines upwards, the fog is negative and the
        // shadow strength is above 1. Each must give its own error, hence the 3 below.
        var bad = new ThemeConfig.ThemeLight { name = "Odd", sunDirection = new Vector3(0, 1, 0), fogDensity = -1f, shadowStrength = 3f };
        var config = new ThemeConfig(new[] { new ThemeConfig.ThemeSky() }, new[] { Color.Green }, new[] { Color.White }, new[] { bad });
        config.Validate(log, "Data/ThemeConfig");
        Assert.True(config.Lights[0].sunDirection.Y < 0);
        // The two are mended differently: a density of -1 becomes 0.012, not 0, while a strength
        // of 3 is cut to 1.
        Assert.Equal((0.012f, 1f), (config.Lights[0].fogDensity, config.Lights[0].shadowStrength));
        // Counting only errors that carry the mood's name also makes sure the report says which
        // entry to correct.
        Assert.Equal(3, sink.Errors.Count(e => e.Message.Contains("'Odd'")));
    }

    [Fact]
    public void The_shadows_setting_switches_the_suns_shadows_at_once()
    {
        var lighting = _world.Scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        var settings = GameSettings.Of(_world.Host.Runtime);
        // Switched off before the component exists, so the first step has to take up the stored
        // setting rather than wait for a change.
        settings.Shadows = false;
        _world.Scene.CreateObject("Quality").AddComponent<ShadowQuality>();
        _world.Host.Step();
        Assert.False(lighting.shadows);
        // From here on there are no steps: the lighting must follow inside the setter call, not at
        // the next frame.
        settings.Shadows = true;
        Assert.True(lighting.shadows);
        settings.Shadows = false;
        Assert.False(lighting.shadows);
    }

    [Fact]
    public void A_levels_per_theme_that_is_not_positive_is_reported_and_the_first_theme_serves()
    {
        // A group size of 0 cannot be divided by. Level 25 would be theme 2 at ten levels each, so
        // index 0 shows the fallback and not a normal result.
        var themes = Dress(25, 0);
        Assert.Equal(0, themes.ThemeIndex);
        Assert.Equal(_grounds[0], _floorMesh.Material.color);
        Assert.Contains(_world.Host.LogLines.Errors, e => e.Message.Contains("levelsPerTheme"));
    }
}

[Collection(StaticEventsCollection.Name)]
public sealed class ScoreTextTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_score_text_reads_its_points_rises_and_is_gone_after_a_second()
    {
        var obj = new GameObject("Score text");
        obj.Transform.Position = new Vector3(1, 2, 3);
        // Starting from nothing means that the growth measured below comes from the animation.
        obj.Transform.LocalScale = Vector3.Zero;
        var text = obj.AddComponent<ScoreText>();
        text.title = obj.AddComponent<UIText>();
        _world.Scene.Add(obj);

        // The offset has 5 in X and Z, yet the checks expect only its height of 1 to be used: the
        // text rises from 2 towards 3.
        var done = text.Init(100, new Color(1, 0, 0, 1), new Vector3(5, 1, 5), 1.2f);
        Assert.Equal("+100", text.title.Text);
        Assert.Equal(new Color(1, 0, 0, 1), text.title.Color);

        float largest = 0;
        // Fifty frames at sixty a second are about 0.83 seconds, so the text is near the top but
        // not yet finished. The largest scale is kept because the size may peak and fall back
        // between checks.
        for (int i = 0; i < 50; i++)
        {
            _world.Host.Step();
            largest = Math.Max(largest, obj.Transform.LocalScale.X);
        }
        Assert.InRange(obj.Transform.Position.Y, 2.5f, 3f);
        Assert.Equal(1f, obj.Transform.Position.X);   // only the height moves
        // The size may overshoot by a tenth: 1.1 * 1.2 = 1.32, plus a little for rounding.
        Assert.InRange(largest, 0.5f, 1.1f * 1.2f + 1e-3f);
        Assert.False(done.IsCompleted);

        // Brings the total to about 1.03 seconds, just over the second the text lives. The task
        // completes and the object is destroyed.
        _world.Host.StepSeconds(0.2);
        Assert.True(done.IsCompleted);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_score_text_torn_down_with_its_level_ends_the_sequence_waiting_on_it()
    {
        var level = new GameObject("Level");
        _world.Scene.Add(level);
        var obj = new GameObject("Score text");
        var text = obj.AddComponent<ScoreText>();
        // Made a child of the level, so destroying the level takes the text with it in
        // mid-animation.
        _world.Scene.Add(obj, level.Transform);
        var tasks = _world.Host.Runtime.Tasks;
        // Taken before the new sequence starts, so sequences already running do not count against
        // the test.
        int baseline = tasks.RunningSequences;
        bool after = false;
        async Task Spawn() { await text.Init(10, Color.White, Vector3.UnitY); after = true; }
        tasks.Run(Spawn, "score text");
        // Ten frames are well short of a second, so the sequence is still waiting at its await
        // when the level goes.
        _world.Host.Step(10);

        _world.Scene.Destroy(level);
        _world.Host.Step(2);

        // The code after the await must not run on a destroyed text, but the sequence must not
        // stay waiting either. The count below checks that second half.
        Assert.False(after);
        Assert.True(baseline == tasks.RunningSequences, "still running: " + tasks.DescribeRunning());
        Assert.Empty(_world.Host.LogLines.Errors);
    }
}

public sealed class CameraCaptureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_window_a_capture_is_reported_and_uses_up_no_number()
    {
        var obj = _host.Scene.CreateObject("Main Camera");
        var capture = obj.AddComponent<CameraCapture>();
        capture.cam = obj.AddComponent<Camera>();
        capture.path = "/Captures/";
        // The path, the counter and ".png" are joined as they are, so the path has to bring its
        // own closing slash.
        Assert.EndsWith("/Captures/0.png", capture.NextFilePath());

        // The tap only queues input; the steps after it give the capture component its frames to
        // see the key and try.
        _host.Input.TapKey(capture.screenshotKey);
        _host.Step(2);

        // A failed capture leaves the counter at 0, so the next one that works takes the number 0
        // and the files have no gap.
        Assert.Equal(0, capture.fileCounter);
        Assert.Contains(_host.LogLines.Errors, e => e.Message.Contains("camera capture"));
        // Not even an empty folder may be left behind.
        Assert.False(Directory.Exists(Path.Combine(_host.Runtime.Files.Folder, "Captures")));
    }
}
