/*
 * Checks how blocks and obstacles lose health, score and disappear. Most block tests place a
 * one-block level through PlaceBlock, then call the contact hook directly with a striker and a
 * chosen speed, which gives exact thresholds without simulating a fall; one test lets the physics
 * make the contact instead. Static block events feed the lists that the assertions read, so the
 * class subscribes in its constructor and unsubscribes in Dispose. The obstacle tests need no
 * world, since DealDamage works on a bare object.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Levels;

/// <summary>A block whose contact hook a test can call with a contact of its own making.</summary>
public class StruckBlock : DestructibleBlock
{
    /// <summary>
    /// The velocity points straight down, so its length equals the given speed. The other object
    /// must carry a collider, which Striker always adds.
    /// </summary>
    public void Hit(GameObject other, float speed) =>
        OnCollisionEnter(new Collision { Collider = other.GetComponent<Collider>()!, RelativeVelocity = new Vector3(0, -speed, 0) });
}

[Collection(StaticEventsCollection.Name)]
public sealed class BlockTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<DestructibleBlock> _destroyed = new();
    /// <summary>
    /// Keeps the time of each effect, so a test can measure the delay between the hit and the
    /// removal.
    /// </summary>
    private readonly List<(Vector3 Position, int Score, double At)> _effects = new();
    private Level _level = null!;

    public BlockTests()
    {
        _world.StartController();
        DestructibleBlock.OnBlockDestroyed += _destroyed.Add;
        DestructibleBlock.OnBlockDestroyedEffect += OnEffect;
    }

    public void Dispose()
    {
        // A method group makes a new delegate each time, but delegates with the same target and
        // method are equal, so this removes the one added in the constructor. It runs before the
        // world is disposed, so the teardown cannot add to the lists.
        DestructibleBlock.OnBlockDestroyed -= _destroyed.Add;
        DestructibleBlock.OnBlockDestroyedEffect -= OnEffect;
        _world.Dispose();
    }

    private void OnEffect(Vector3 position, int score) => _effects.Add((position, score, _world.Now));

    /// <summary>
    /// The builder runs while the level is being placed, so block is null until Place has returned.
    /// </summary>
    private StruckBlock PlaceBlock(int health, int score = 0)
    {
        StruckBlock block = null!;
        _level = _world.Place(Pieces.Level((root, _) =>
        {
            block = Pieces.Object("Crate", new Vector3(2, 0, 3), root).With<StruckBlock>();
            block.health = health;
            block.score = score;
        }));
        return block;
    }

    /// <summary>Something a block can bump into (never part of the physics scene).</summary>
    private static GameObject Striker(int damage, string tag = "Untagged", bool obstacle = true)
    {
        var obj = new GameObject("Striker") { Tag = tag };
        obj.AddComponent<BoxCollider>();
        if (obstacle) obj.AddComponent<NonDestructibleBlock>().damage = damage;
        return obj;
    }

    /// <summary>
    /// The limit is 2 and includes it: at 1.99 the health stays 10, at 2.0 it is 10 - 3 = 7, and 9
    /// gives the same 7.
    /// </summary>
    [Theory]
    [InlineData(1.99f, 10)]
    [InlineData(2.0f, 7)]
    [InlineData(9f, 7)]    // the damage does not grow with the speed
    public void Only_a_hard_contact_deals_the_other_pieces_damage(float speed, int healthAfter)
    {
        var block = PlaceBlock(10);
        block.Hit(Striker(3), speed);
        Assert.Equal(healthAfter, block.Health);
        Assert.Empty(_destroyed);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(0)]
    public void A_block_whose_health_is_gone_scores_at_once_and_is_removed_one_second_later(int score)
    {
        var block = PlaceBlock(5, score);
        double hitAt = _world.Now;
        // Health 5 against damage 10 stops at 0 and does not go to -5.
        block.Hit(Striker(10), 3f);

        Assert.Equal(0, block.Health);
        Assert.Same(block, Assert.Single(_destroyed));
        Assert.Equal(score, _level.LevelScore);
        block.Hit(Striker(10), 3f);   // a later contact destroys nothing twice
        Assert.Single(_destroyed);
        Assert.Equal(score, _level.LevelScore);

        // The two waits bracket the one-second delay: nothing has happened at 0.95 s, and by 1.05
        // s the effect has fired once and the block is gone. A score of 0 still raises the effect.
        _world.Host.StepSeconds(0.95);
        Assert.Empty(_effects);
        Assert.False(block.IsDestroyed);
        _world.Host.StepSeconds(0.1);
        var (position, effectScore, at) = Assert.Single(_effects);
        Assert.Equal(score, effectScore);
        Assert.Equal(new Vector3(2, 0, 3), position);
        Assert.InRange(at - hitAt, 0.99, 1.02);
        Assert.True(block.IsDestroyed);
    }

    [Fact]
    public void A_block_emptied_by_the_blast_goes_at_its_next_contact_however_soft()
    {
        var block = PlaceBlock(5, 10);
        // Writing the field destroys nothing by itself; the next contact finds the health at 0.
        // Its speed of 0.2 is far below the damage limit and the striker deals nothing, so neither
        // can be the cause.
        block.health = 0;   // as the blast sphere leaves it
        block.Hit(Striker(0, obstacle: false), 0.2f);
        Assert.Single(_destroyed);
        Assert.Equal(10, _level.LevelScore);
    }

    [Theory]
    [InlineData(2f, 1)]
    [InlineData(1.99f, 0)]
    public void Landing_hard_on_the_floor_sounds_on_the_blocks_channel_and_hurts_nothing(float speed, int sounds)
    {
        var block = PlaceBlock(10);
        block.Hit(Striker(0, tag: "Floor", obstacle: false), speed);
        Assert.Equal(10, block.Health);
        // With sounds at 0 the expected list is empty, so the softer landing must play nothing
        // whatsoever.
        Assert.Equal(Enumerable.Repeat(("BlockHitSmall", "blocks"), sounds), _world.Played());
    }

    [Fact]
    public void A_falling_block_hurts_the_block_it_lands_on_once_per_contact_not_per_frame()
    {
        DestructibleBlock below = null!;
        _level = _world.Place(Pieces.Level((root, _) =>
        {
            // Centred at -0.5 and 1 high, the floor has its top at 0, so the block below starts at
            // rest on it.
            var floor = Pieces.Object("Floor", new Vector3(0, -0.5f, 0), root);
            floor.Tag = "Floor";
            floor.With<BoxCollider>(c => c.size = new Vector3(20, 1, 20));
            below = Pieces.Object("Below", new Vector3(0, 0.5f, 0), root).With<DestructibleBlock>(b => b.health = 10);
            below.GameObject.With<Rigidbody>();
            below.GameObject.With<BoxCollider>();
            // Dropped 0.6 m onto the block below: about 3.4 m/s at impact.
            var falling = Pieces.Object("Falling", new Vector3(0, 2.1f, 0), root).With<NonDestructibleBlock>(b => b.damage = 4);
            falling.GameObject.With<Rigidbody>();
            falling.GameObject.With<BoxCollider>();
        }));
        _world.Host.StepSeconds(3);

        // One hit leaves 10 - 4 = 6. Damage on every frame of contact would have emptied the block
        // well within the three seconds.
        Assert.Equal(6, below.Health);
        Assert.DoesNotContain(("BlockHitSmall", "blocks"), _world.Played());   // resting on the floor is no landing
    }
}

[Collection(StaticEventsCollection.Name)]
public sealed class ObstacleTests
{
    /// <summary>
    /// The rows cover a plain hit, one larger than the health, a negative one, and a hit on a piece
    /// already at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 7)]
    [InlineData(10, 30, 0)]
    [InlineData(10, -5, 10)]   // a negative hit never heals
    [InlineData(0, 5, 0)]
    public void A_hit_lowers_health_down_to_zero_and_never_raises_it(int health, int hit, int expected)
    {
        var obstacle = new GameObject("Piece").AddComponent<Obstacle>();
        obstacle.health = health;
        obstacle.DealDamage(hit);
        Assert.Equal(expected, obstacle.Health);
    }
}
