using System.Numerics;

namespace Tolvane.Utils;

/// <summary>Small vector and level queries shared by the game's components.</summary>
public static class Utils
{
    public static Vector3 Y(Vector3 vector, float value) => new(vector.X, value, vector.Z);
    public static Vector3 Z(Vector3 vector, float value) => new(vector.X, vector.Y, value);

    /// <summary>True when any enemy under the level (active objects only) is a boss.</summary>
    public static bool IsBossLevel(Level level) =>
        level.GetComponentsInChildren<Enemy>().Any(e => e.EnemyTypeEnum == Enemy.EnemyType.Boss);

    /// <summary>True when the obstacle is under the current stage of the active level.</summary>
    public static bool IsInActiveStage(Obstacle obstacle)
    {
        var level = GameController.Instance?.LevelManager?.ActiveLevel;
        if (level is null || level.IsDestroyed) return false;
        if (obstacle.IsDestroyed || !obstacle.GameObject.ActiveInHierarchy) return false;
        var stage = level.LevelStage.Transform;
        for (var t = obstacle.Transform; t is not null; t = t.Parent)
            if (t == stage) return true;
        return false;
    }
}
