using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Game.Tests.Rewards;

namespace Tolvane.Game.Tests.Flow;

/// <summary>
/// The long-lived objects of the game built in code on a headless host: controller, level loader,
/// sound, ads, review and (optionally) the whole screen set, over a temporary content folder that
/// holds the shipped data assets and small level templates the test chooses. Statics are reset on
/// both ends, and disposing destroys every object so no process-wide subscription outlives the test.
/// </summary>
public sealed class GameScene : IDisposable
{
    public const string PlainLevelJson = """
        { "name": "Level", "components": [ { "type": "Level" } ],
          "children": [ { "name": "Player", "components": [ { "type": "Player" } ] } ] }
        """;

    private readonly string _contentRoot;

    public GameScene(Func<int, string?>? levelJson = null, int levelCount = 12, DateTime? utcNow = null)
    {
        ResetStatics();
        _contentRoot = Path.Combine(Path.GetTempPath(), "windbag-flow-" + Guid.NewGuid().ToString("N"));
        CopyData(_contentRoot);
        for (int n = 1; n <= levelCount; n++)
        {
            var json = levelJson is null ? PlainLevelJson : levelJson(n);
            if (json is not null) WriteLevel(n, json);
        }
        Clock = new ManualUtcClock(utcNow ?? new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        Host = new HeadlessHost(new HeadlessOptions { ContentRoot = _contentRoot, UtcClock = Clock });
        Host.Runtime.Content.RegisterAssembly(typeof(GameController).Assembly);
        Tolvane.Analytics.Use(Analytics);
    }

    public HeadlessHost Host { get; }
    public ManualUtcClock Clock { get; }
    public ScriptedAds Ads { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingReview Review { get; } = new();
    public GameObject Root { get; } = new("Main");
    public GameController Game { get; private set; } = null!;
    public LevelManager Levels { get; private set; } = null!;
    public AdMediator Mediator { get; private set; } = null!;
    public UIRig? Ui { get; private set; }
    public List<GameController.GameState> States { get; } = new();

    public Scene Scene => Host.Scene;
    public Inventory Profile => Game.Inventory;
    public Level? ActiveLevel => Levels.ActiveLevel;

    /// <summary>Writes (or replaces) the template of level <paramref name="n"/> of the first worlds.</summary>
    public void WriteLevel(int n, string json)
    {
        int world = (n - 1) / 10 + 1;
        var path = Path.Combine(_contentRoot, "Levels", $"World-{world}", $"Level{n}.prefab.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>Replaces a data asset ("VisualConfig") before the game starts and reads it.</summary>
    public void WriteData(string name, string json) => File.WriteAllText(Path.Combine(_contentRoot, "Data", name + ".json"), json);

    /// <summary>Sets profile values in the save file before the game starts.</summary>
    public void Seed(Action<Inventory> write)
    {
        using var profile = new Inventory(Host.Runtime.Files, Host.Runtime.Log);
        write(profile);
    }

    /// <summary>Builds the scene (the hooks run now) and, by default, steps until the first level is in.</summary>
    /// <param name="defaultAds">Leave the ad mediator to bring its own desktop service, as the main scene does.</param>
    public GameScene Boot(bool withUi = true, bool waitForLevel = true, Action<GameController>? configure = null, bool defaultAds = false)
    {
        var gameObj = Child("Game");
        Game = gameObj.AddComponent<GameController>();
        Game.timeManager = gameObj.AddComponent<TimeManager>();

        var services = Child("Services");
        Mediator = defaultAds ? new AdMediator() : new AdMediator { Sdk = Ads };
        services.AddComponent(Mediator);
        var review = new ReviewManager { Service = Review };
        services.AddComponent(review);

        Levels = Child("Levels").AddComponent<LevelManager>();
        Game.levelManager = Levels;
        Game.adMediator = Mediator;
        Game.reviewManager = review;
        Game.soundManager = BuildSound(Child("Sound"));
        if (withUi)
        {
            Ui = UIRig.Build(Child("Canvas"));
            Game.uiController = Ui.Controller;
        }
        configure?.Invoke(Game);
        GameController.OnGameStateChanged += RecordState;
        Scene.Add(Root);
        if (waitForLevel) Assert.True(Host.RunUntil(() => ActiveLevel is not null && Game.State != GameController.GameState.LoadingLevel, 120), "the first level never loaded");
        return this;
    }

    private void RecordState(GameController.GameState state) => States.Add(state);

    private GameObject Child(string name)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(Root.Transform, false);
        return obj;
    }

    private static SoundManager BuildSound(GameObject obj)
    {
        var channel = new GameObject("Generic");
        channel.Transform.SetParent(obj.Transform, false);
        var source = channel.AddComponent<AudioSource>();
        var sound = obj.AddComponent<SoundManager>();
        sound.genericAudioSource = sound.playerAudioSource = sound.enemyAudioSource = sound.blocksAudioSource = source;
        sound.buttonClick = Clip("ButtonClick");
        sound.playerLose = Clip("PlayerLose");
        sound.count = Clip("Count");
        return sound;
    }

    private static AudioClip Clip(string name) => new(name, 8000, 1, new short[800]);

    /// <summary>Names of the clips played so far, in order.</summary>
    public List<string> SoundsPlayed() =>
        ((SilentAudioBackend)Host.Runtime.Audio.Backend).History.Select(r => r.Clip).ToList();

    /// <summary>The last error lines as one text, for assertion messages.</summary>
    public string Errors => string.Join("\n", Host.LogLines.Errors.Select(e => e.Message));

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the current level has been replaced by a new one and the load has ended.</summary>
    public Level NextLoadedLevel(Level? previous)
    {
        Assert.True(Host.RunUntil(() => ActiveLevel is not null && !ReferenceEquals(ActiveLevel, previous)
            && Game.State != GameController.GameState.LoadingLevel, 240), "the next level never loaded");
        return ActiveLevel!;
    }

    /// <summary>The level reports a win: its hero is hit with no hostile character standing, so the check finds none left.</summary>
    public void WinLevel()
    {
        ActiveLevel!.Player!.AttackReceived();
        Host.StepSeconds(Level.WinCheckDelayMs / 1000.0 + 0.05);
    }

    public static void ResetStatics()
    {
        GameController.ResetInstance();
        UIController.ResetTutorial();
        MenuScreen.hasShownLogo = false;
    }

    public void Dispose()
    {
        GameController.OnGameStateChanged -= RecordState;
        // Every root, also the ones a test added beside the main one, so no process-wide subscription lives on.
        foreach (var root in Scene.Roots.ToArray()) Scene.Destroy(root.GameObject);
        Host.Step();
        ResetStatics();
        Host.Dispose();
        try { Directory.Delete(_contentRoot, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"test content {_contentRoot} left behind: {e.Message}"); }
    }

    private static void CopyData(string root)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content", "Data");
        var target = Path.Combine(root, "Data");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.EnumerateFiles(source, "*.json"))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        // The sprite sheets too, so the screens can look their pictures up by name.
        var sprites = Path.Combine(AppContext.BaseDirectory, "content", "Sprites");
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        foreach (var file in Directory.EnumerateFiles(sprites, "*.json"))
            File.Copy(file, Path.Combine(root, "Sprites", Path.GetFileName(file)));
    }
}

/// <summary>A review service that counts the flows asked for and grants none.</summary>
public sealed class RecordingReview : IReviewService
{
    public int Requests { get; private set; }

    public Task<ReviewFlowRequest> RequestReviewFlowAsync()
    {
        Requests++;
        return Task.FromResult(new ReviewFlowRequest(ReviewErrorCode.Unavailable, null));
    }

    public Task LaunchReviewFlowAsync(ReviewTicket ticket) => Task.CompletedTask;
}
