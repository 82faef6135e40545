using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Audio;

namespace Tolvane.Game.Tests.Levels;

/// <summary>
/// A headless game for rule tests: a host, a haptics recorder, and on request a minimal game
/// controller whose level loader and sound manager (four channels told apart by their volume) are
/// real. Disposing destroys every object, so no component stays subscribed to the game's static
/// events, and forgets the controller instance.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public static readonly (string Name, float Volume)[] Channels =
        { ("generic", 0.1f), ("enemy", 0.2f), ("player", 0.3f), ("blocks", 0.4f) };

    public GameWorld(int screenWidth = 540, int screenHeight = 960, string? contentRoot = null)
    {
        GameController.ResetInstance();
        Host = new HeadlessHost(new HeadlessOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight, ContentRoot = contentRoot });
        Host.Runtime.Content.RegisterAssembly(typeof(GameController).Assembly);
        Haptics.Use(HapticsLog);
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public RecordingHaptics HapticsLog { get; } = new();
    public GameController? Controller { get; private set; }
    public LevelManager? Loader { get; private set; }
    public SoundManager? Sound { get; private set; }
    public SilentAudioBackend Audio => (SilentAudioBackend)Host.Runtime.Audio.Backend;

    /// <summary>Real seconds since the host started.</summary>
    public double Now => Host.Time.RealTimeExact;

    /// <summary>
    /// Builds the controller with a level loader and a sound manager. Its own first load (of the
    /// saved progress) finds no level file in the test content and is reported as failed; tests then
    /// place their own level with <see cref="Place"/>.
    /// </summary>
    public GameController StartController()
    {
        Loader = Scene.CreateObject("Levels").AddComponent<LevelManager>();
        // The controller's own first load must not bring in a shipped level over the one a test places.
        Loader.levelAssetAddress = "Assets/Levels/Test-{0}/Absent{1}.prefab";
        Sound = BuildSound();
        var game = new GameObject("Game");
        Controller = game.AddComponent<GameController>();
        Controller.levelManager = Loader;
        Controller.soundManager = Sound;
        Scene.Add(game);
        Host.Step();
        Haptics.Use(HapticsLog);   // the controller installs the desktop's camera shake; record instead
        return Controller;
    }

    /// <summary>Puts a level built in code into the loader as a finished load would.</summary>
    public Level Place(IObjectTemplate level, int levelNumber = 1)
    {
        var loader = Loader ?? throw new InvalidOperationException("start the controller first");
        Host.Runtime.Tasks.Run(loader.Replace(level, levelNumber), "test level");
        Host.RunUntil(() => loader.ActiveLevel is { IsDestroyed: false } l && l.Id == levelNumber && l.Scene is not null, 60);
        return loader.ActiveLevel ?? throw new InvalidOperationException("the level was not placed");
    }

    private SoundManager BuildSound()
    {
        var obj = new GameObject("Sound");
        var sound = obj.AddComponent<SoundManager>();
        var sources = new AudioSource[Channels.Length];
        for (int i = 0; i < Channels.Length; i++)
        {
            var child = new GameObject(Channels[i].Name);
            sources[i] = child.AddComponent<AudioSource>();
            sources[i].volume = Channels[i].Volume;
            child.Transform.SetParent(obj.Transform, false);
        }
        (sound.genericAudioSource, sound.enemyAudioSource, sound.playerAudioSource, sound.blocksAudioSource) = (sources[0], sources[1], sources[2], sources[3]);
        foreach (var sfx in Enum.GetValues<SoundManager.Sfx>())
        {
            var field = typeof(SoundManager).GetFields().Single(f => f.FieldType == typeof(AudioClip) && ClipFieldOf(sfx) == f.Name);
            field.SetValue(sound, new AudioClip(sfx.ToString(), 1000, 1, new short[200]));
        }
        Scene.Add(obj);
        return sound;
    }

    /// <summary>The clip field each effect is authored into (the field names of the sound manager).</summary>
    private static string ClipFieldOf(SoundManager.Sfx sfx) => sfx switch
    {
        SoundManager.Sfx.ExplosionSmall => "audioExplosionSmall",
        SoundManager.Sfx.ExplosionMedium => "audioExplosionMedium",
        SoundManager.Sfx.ExplosionBig => "audioExplosionBig",
        SoundManager.Sfx.ExplosionPerfect => "audioExplosionPerfect",
        SoundManager.Sfx.BlockGenericHit => "blockHitGeneric",
        _ => char.ToLowerInvariant(sfx.ToString()[0]) + sfx.ToString()[1..],
    };

    /// <summary>Every one-shot played so far, as (effect name, channel name), in order.</summary>
    public List<(string Clip, string Channel)> Played() =>
        Audio.History.Select(p => (p.Clip, Channels.Single(c => Math.Abs(c.Volume - p.Volume) < 1e-4f).Name)).ToList();

    public List<string> PlayedClips() => Audio.History.Select(p => p.Clip).ToList();

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray()) Scene.Destroy(root.GameObject);
        Host.Step();
        GameController.ResetInstance();
        Haptics.Use(new RecordingHaptics());
        Host.Dispose();
    }
}

/// <summary>Haptic impacts as the game asked for them.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticImpact> Impacts { get; } = new();
    public bool Enabled { get; set; } = true;
    public void Impact(HapticImpact impact) => Impacts.Add(impact);
    public void Stop() { }
}

/// <summary>Small builders for level pieces; every object is unborn until its level is placed.</summary>
public static class Pieces
{
    public static GameObject Object(string name, Vector3 position, GameObject? parent = null)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = position;
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public static T With<T>(this GameObject obj, Action<T>? setup = null) where T : Component, new()
    {
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static Enemy Enemy(GameObject parent, string name, Enemy.EnemyType type, int health, Vector3 position = default, int score = 100)
    {
        var enemy = Object(name, position, parent).With<Enemy>();
        enemy.EnemyTypeEnum = type;
        enemy.health = health;
        enemy.score = score;
        return enemy;
    }

    public static DestructibleBlock Block(GameObject parent, string name, int health, int score = 0, bool excluded = false, Vector3 position = default)
    {
        var block = Object(name, position, parent).With<DestructibleBlock>();
        block.health = health;
        block.score = score;
        block.excludeFromScoring = excluded;
        return block;
    }

    /// <summary>A level template from a builder that fills the root (which already carries its Level).</summary>
    public static IObjectTemplate Level(Action<GameObject, Level> fill) => new DelegateTemplate("Test level", _ =>
    {
        var root = new GameObject("Level");
        var level = root.AddComponent<Level>();
        fill(root, level);
        return root;
    });

    /// <summary>A stage under the level with a player point at <paramref name="point"/>.</summary>
    public static LevelStage Stage(GameObject level, string name, Vector3 point)
    {
        var stage = Object(name, Vector3.Zero, level).With<LevelStage>();
        stage.playerPoint = Object(name + " point", point, stage.GameObject).Transform;
        return stage;
    }
}
