using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Content;

namespace Tolvane;

/// <summary>
/// Turns the level progress into a level and world number, fetches that level's template by address,
/// replaces the level in the scene (old children removed one per frame first) and reports the result.
/// </summary>
public class LevelManager : Component
{
    public IObjectTemplate? groundLimitTemplate;
    public string levelAssetAddress = "Assets/Levels/World-{0}/Level{1}" + ContentAddress.TemplateExtension;
    public int lastLevel = 30;

    private Level? _activeLevel;
    private int _levelNumber;
    private string? _levelAddress;
    private int _worldNumber;

    /// <summary>(level or null, success, level number), once per load.</summary>
    public event Action<Level?, bool, int>? OnLevelLoaded;

    /// <summary>What the player is told after a level could not be loaded ("LEVEL 5 COULDN'T BE LOADED");
    /// null until a load fails. <see cref="LoadFailureTime"/> is the real time it was said.</summary>
    public string? LoadFailureNotice { get; private set; }
    public double LoadFailureTime { get; private set; }

    public Level? ActiveLevel => _activeLevel;
    public int LevelNumber => _levelNumber;
    public int WorldNumber => _worldNumber;
    public string? LevelAddress => _levelAddress;

    /// <summary>Level and world number for a level progress (wrapping after <paramref name="lastLevel"/>).</summary>
    public static (int level, int world) MapProgress(int progress, int lastLevel)
    {
        int n = lastLevel != 0 ? progress % lastLevel : progress;
        int level = n != 0 ? n : lastLevel;
        int world = (level - 1) / 10 + 1;
        return (level, world);
    }

    public void Init(int levelNumber)
    {
        (_levelNumber, _worldNumber) = MapProgress(levelNumber, lastLevel);
        _levelAddress = AddressOf(_levelNumber, _worldNumber);
        Tasks.Run(Load(_levelAddress, _levelNumber), "level load");
    }

    /// <summary>Loads a level from a template that is not one of the numbered levels (a level a player
    /// made), reported to the listeners under <paramref name="levelNumber"/>.</summary>
    public void InitTemplate(IObjectTemplate template, int levelNumber)
    {
        _levelNumber = levelNumber;
        _levelAddress = template.Name;
        Tasks.Run(Replace(template, levelNumber), "level load");
    }
    private string AddressOf(int level, int world) => levelAssetAddress
        .Replace("{0}", world.ToString(CultureInfo.InvariantCulture))
        .Replace("{1}", level.ToString(CultureInfo.InvariantCulture));

    private async Task Load(string address, int levelNumber)
    {
        var template = await Runtime.Content.LoadTemplateAsync(address);
        if (template is null) OnLevelLoaded?.Invoke(null, false, levelNumber);
        else if (await Replace(template, levelNumber)) return;
        await AfterFailedLoad(levelNumber);
    }

    /// <summary>
    /// The player is told, and the level in play stays where it is. With no level in play (the
    /// first load of a session) the nearest level that does load is placed instead, earlier ones
    /// first, so the player never stands on an empty stage; winning it moves the progress on past
    /// the broken one.
    /// </summary>
    private async Task AfterFailedLoad(int levelNumber)
    {
        LoadFailureNotice = $"LEVEL {levelNumber.ToString(CultureInfo.InvariantCulture)} COULDN'T BE LOADED";
        LoadFailureTime = Time.RealTimeExact;
        if (_activeLevel is { IsDestroyed: false }) return;
        foreach (int level in FallbackOrder(levelNumber))
        {
            var (_, world) = MapProgress(level, lastLevel);
            var address = AddressOf(level, world);
            var template = await Runtime.Content.LoadTemplateAsync(address);
            if (template is null) continue;
            (_levelNumber, _worldNumber, _levelAddress) = (level, world, address);
            if (!await Replace(template, level, reportFailure: false)) continue;
            Log.Warning($"level {levelNumber} could not be loaded and no level was in play; level {level} is played instead");
            return;
        }
        Log.Error($"level {levelNumber} could not be loaded, nor any other level; the stage stays empty");
    }

    /// <summary>Every other level once: the ones before <paramref name="failed"/>, nearest first, then the ones after.</summary>
    internal IEnumerable<int> FallbackOrder(int failed)
    {
        int last = Math.Max(lastLevel, 1);
        for (int n = Math.Min(failed - 1, last); n >= 1; n--) yield return n;
        for (int n = Math.Max(failed + 1, 1); n <= last; n++) yield return n;
    }

    /// <summary>Replaces whatever level is in the scene by a new instance of <paramref name="template"/>.
    /// With no level in the scene the new one is placed at once, inside this call. A template whose
    /// root has no Level is a failed load (reported when <paramref name="reportFailure"/>) before
    /// anything is removed, so the level being played stays. True when the new level is in place.</summary>
    internal async Task<bool> Replace(IObjectTemplate template, int levelNumber, bool reportFailure = true)
    {
        var root = template.Build(Runtime);   // unborn: no hooks run until it is placed
        if (root.GetComponent<Level>() is null)
        {
            Log.Error($"level template {_levelAddress ?? template.Name} has no Level component on its root; the current level stays");
            if (reportFailure) OnLevelLoaded?.Invoke(null, false, levelNumber);
            return false;
        }
        // Remove the old level one child per frame, last child first, so no frame holds two levels.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Scene!.Destroy(Transform.GetChild(i).GameObject);
            await Tasks.NextFrame(this);
        }
        if (Transform.ChildCount > 0) await Tasks.Until(() => Transform.ChildCount == 0, this);
        Place(root, levelNumber);
        return true;
    }

    private void Place(GameObject root, int levelNumber)
    {
        // The level's root stands at the world origin with no rotation, under this loader.
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalRotation = Quaternion.Identity;
        Scene!.Add(root, Transform, keepWorldPose: true);
        if (groundLimitTemplate is not null)
            Scene.Instantiate(groundLimitTemplate, new Vector3(0, -1.5f, 0), Quaternion.Identity, root.Transform);
        _activeLevel = root.GetComponent<Level>()!;
        _activeLevel.Init(levelNumber);
        OnLevelLoaded?.Invoke(_activeLevel, true, levelNumber);
    }
}
