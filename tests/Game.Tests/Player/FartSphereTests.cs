/*
 * Tests what a launched FartSphere does to characters and to a frozen group. The constructor hands
 * HeroStage a callback that adds a target in the current stage, a character in another stage and a
 * snowman group, all on the sphere's path, and then logs each Enemy.EnemyHealthChanged. The main
 * test fires through the hero and steps the physics until the sphere has gone by; the other sets
 * up a bare sphere by hand.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Game.Tests.Levels;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Player;

// The folder's namespace would hide the game's Player component behind it.
using Player = Tolvane.Player;

/// <summary>A real sphere launched by the hero along +x through pieces standing in its way.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class FartSphereTests : IDisposable
{
    private readonly HeroStage _stage;
    private readonly List<(Enemy Enemy, int Damage)> _hits = new();
    /// <summary>
    /// These fields are filled by the callback that runs inside the HeroStage constructor, so they
    /// are set before any test body starts.
    /// </summary>
    private Enemy _target = null!, _elsewhere = null!;
    private ActivatePhysics _group = null!;
    private Rigidbody _member = null!;
    private BoxCollider _hull = null!;

    public FartSphereTests()
    {
        _stage = new HeroStage((stage, root) =>
        {
            // The hero at (1, 0, 2) faces +x and releases from (1.5, 1, 2), so pieces at y 1 and z
            // 2 stand in the sphere's way at x 5, 8 and 11.
            _target = Character(stage, "Target", new Vector3(5, 1, 2));
            // This stage is not added to the level's stages, so it is never the current one and
            // its character must come through unhurt.
            var later = Pieces.Object("Later stage", Vector3.Zero, root).With<LevelStage>();
            _elsewhere = Character(later.GameObject, "Elsewhere", new Vector3(8, 1, 2));

            var group = Pieces.Object("Snowman", new Vector3(11, 1, 2), stage);
            _hull = group.With<BoxCollider>(c => c.size = new Vector3(1, 2, 1));
            _group = group.With<Snowman>(g => g.health = 20);
            var member = Pieces.Block(group, "Snowball", 10, position: new Vector3(0, 0.5f, 0));
            // The member starts kinematic, so a later false shows that the group was woken.
            _member = member.GameObject.With<Rigidbody>(b => b.isKinematic = true);
            member.GameObject.With<SphereCollider>(c => c.radius = 0.3f);
            _group.destructibleBlocks.Add(member);
        });
        Enemy.EnemyHealthChanged += OnHit;
    }

    public void Dispose()
    {
        Enemy.EnemyHealthChanged -= OnHit;
        _stage.Dispose();
    }

    private void OnHit(Enemy enemy, int damage) => _hits.Add((enemy, damage));

    private static Enemy Character(GameObject parent, string name, Vector3 position)
    {
        var enemy = Pieces.Enemy(parent, name, Enemy.EnemyType.Minion, 10, position, score: 0);
        // Without gravity the character keeps the height of the sphere's path during the second
        // the test waits before firing.
        enemy.GameObject.With<Rigidbody>(b => b.useGravity = false);
        enemy.GameObject.With<BoxCollider>();
        return enemy;
    }

    [Fact]
    public void The_sphere_hurts_and_throws_what_it_passes_in_the_current_stage_only_and_wakes_a_group_once()
    {
        _stage.World.Host.StepSeconds(1);   // the characters have finished starting up
        _stage.Hero.TriggerFart(3f, 20f, 0f, 1f);   // scale 4: damage 40 a hit, 20 m/s

        var sphere = _stage.World.Scene.FindObjectOfType<FartSphere>()!;
        Assert.True(_stage.World.Host.RunUntil(() => _target.Health == 0, 60), "the sphere never reached the target");
        // The struck character takes the sphere body's velocity (a step's damping below the launch
        // speed) and keeps it as it goes limp on the same frame.
        var thrown = _target.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(Player.State.Fall, _target.CurrentState);
        Assert.True(Vector3.Distance(sphere.Velocity, thrown) < 0.1f, $"target thrown at {thrown}");
        // The event carries the full 40 of the hit, not the 10 health the target had, while Health
        // itself stops at 0.
        Assert.Equal((_target, 40), Assert.Single(_hits));
        Assert.Contains(("EnemyHit", "enemy"), _stage.World.Played());

        // At about 20 m/s the sphere covers close to 30 m in this time, well past the other
        // character at x 8 and the group at x 11.
        _stage.World.Host.StepSeconds(1.5);
        Assert.Equal(10, _elsewhere.Health);
        Assert.DoesNotContain(_hits, h => h.Enemy == _elsewhere);
        Assert.False(_group.IsFrozen);
        Assert.False(_hull.Enabled);
        Assert.False(_member.IsKinematic);
        Assert.Equal(0, _group.Health);

        // A second sphere through the woken group wakes nothing again.
        _member.IsKinematic = true;
        _stage.Hero.TriggerFart(3f, 20f, 0f, 1f);
        _stage.World.Host.StepSeconds(1.5);
        // The flag was set back by hand as a probe: waking the group again would have turned it to
        // false.
        Assert.True(_member.IsKinematic);
    }

    [Fact]
    public void A_sphere_with_a_negative_speed_limit_stays_put_and_says_so()
    {
        var obj = _stage.World.Scene.CreateObject("Odd sphere");
        obj.AddComponent<Obstacle>().damage = 1;
        var sphere = obj.AddComponent<FartSphere>();
        sphere.maxPower = -1;
        // The 50 asked for must not get through in either direction: with a limit below zero the
        // velocity stays zero and the logged error names the field to correct.
        sphere.Init(Vector3.UnitZ, 50f);
        Assert.Equal(Vector3.Zero, sphere.Velocity);
        Assert.Contains(_stage.World.Host.LogLines.Errors, e => e.Message.Contains("maxPower"));
    }
}
