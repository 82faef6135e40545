using System.Numerics;

namespace Tolvane.Bench;

/// <summary>Turns the hero of a level in play to the nearest hostile and lets off a full-power blast,
/// the moment the level benchmarks measure.</summary>
internal static class FullBlast
{
    public static void AtNearestHostile(Level level)
    {
        var hero = level.Player!;
        var target = level.Enemies.Where(e => e.EnemyTypeEnum != Enemy.EnemyType.Friend)
            .OrderBy(e => Vector3.Distance(e.Transform.Position, hero.Transform.Position)).First();
        var at = target.Transform.Position;
        hero.Transform.LookAt(new Vector3(at.X, hero.Transform.Position.Y, at.Z));
        var input = GameController.Instance!.inputController!;
        hero.TriggerFart(input.explosionRadius, input.fartForce, input.upwardsModifier, 1f);
    }
}
