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
        _levelAddress = levelAssetAddress
            .Replace("{0}", _worldNumber.ToString(CultureInfo.InvariantCulture))
            .Replace("{1}", _levelNumber.ToString(CultureInfo.InvariantCulture));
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

    private async Task Load(string address, int levelNumber)
    {
        var template = await Runtime.Content.LoadTemplateAsync(address);
        if (template is null)
        {
            OnLevelLoaded?.Invoke(null, false, levelNumber);
            return;
        }
        await Replace(template, levelNumber);
    }

    /// <summary>Replaces whatever level is in the scene by a new instance of <paramref name="template"/>.
    /// With no level in the scene the new one is placed at once, inside this call. A template whose
    /// root has no Level is reported as a failed load before anything is removed, so the level being
    /// played stays.</summary>
    internal async Task Replace(IObjectTemplate template, int levelNumber)
    {
        var root = template.Build(Runtime);   // unborn: no hooks run until it is placed
        if (root.GetComponent<Level>() is null)
        {
            Log.Error($"level template {_levelAddress ?? template.Name} has no Level component on its root; the current level stays");
            OnLevelLoaded?.Invoke(null, false, levelNumber);
            return;
        }
        // Remove the old level one child per frame, last child first, so no frame holds two levels.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Scene!.Destroy(Transform.GetChild(i).GameObject);
            await Tasks.NextFrame(this);
        }
        if (Transform.ChildCount > 0) await Tasks.Until(() => Transform.ChildCount == 0, this);
        Place(root, levelNumber);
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
