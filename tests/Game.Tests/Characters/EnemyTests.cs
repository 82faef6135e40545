/*
 * Tests how characters take damage, die, patrol, strike, chase and wait for their stage, in a
 * headless GameWorld. The constructor starts the game controller and listens to the static damage
 * event; a test then places a level, steps 0.6 s so that the characters finish starting up, and,
 * where movement matters, calls Play before stepping on. Results are read from the character's
 * state and from the shared lists of hits and score texts. A small class at the end checks the leg
 * times of an empty patrol directly.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Levels;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Characters;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

/// <summary>A character whose contact hook a test can call with a contact of its own making.</summary>
public class StruckEnemy : Enemy
{
    /// <summary>
    /// Calls the hook directly, without the physics step, so the contact speed is exact. The whole
    /// velocity lies along X, which makes its length equal to the speed passed in. The obstacle
    /// must carry a collider.
    /// </summary>
    public void Hit(Obstacle other, float speed) =>
        OnCollisionEnter(new Collision { Collider = other.GetComponent<Collider>()!, RelativeVelocity = new Vector3(speed, 0, 0) });
}

[Collection(StaticEventsCollection.Name)]
public sealed class EnemyTests : IDisposable
{
    private readonly GameWorld _world = new();
    /// <summary>
    /// Filled by OnHit from the static event, in the order raised, with the damage as reported
    /// rather than the health lost.
    /// </summary>
    private readonly List<(Enemy Enemy, int Damage)> _hits = new();
    private readonly List<ScoreText> _texts = new();
    /// <summary>
    /// Set when a test places its level, so it is null until then; the same holds for the hero
    /// below.
    /// </summary>
    private Level _level = null!;
    private Player _hero = null!;

    public EnemyTests()
    {
        var game = _world.StartController();
        // The template builds its score texts in a delegate, so that the ones the game asks for
        // can be caught in _texts and read later.
        game.scoreTextTemplate = new DelegateTemplate("Score text", _ =>
        {
            var obj = new GameObject("Score text");
            var text = obj.AddComponent<ScoreText>();
            text.title = obj.AddComponent<UIText>();
            _texts.Add(text);
            return obj;
        });
        Enemy.EnemyHealthChanged += OnHit;
    }

    public void Dispose()
    {
        // The event is static and would outlive this instance: without this, OnHit would stay
        // subscribed and keep the finished test's object alive.
        Enemy.EnemyHealthChanged -= OnHit;
        _world.Dispose();
    }

    private void OnHit(Enemy enemy, int damage) => _hits.Add((enemy, damage));

    private HeadlessHost Host => _world.Host;

    /// <summary>Places a one-stage level with the hero at the origin; the builder adds the rest under the level's root.</summary>
    private void Place(Action<GameObject> fill)
    {
        _level = _world.Place(Pieces.Level((root, _) =>
        {
            // The hero is made before fill runs, so the characters a test adds come after it under
            // the same root.
            _hero = Pieces.Object("Hero", Vector3.Zero, root).With<Player>();
            fill(root);
        }));
    }

    /// <summary>
    /// Relies on the controller started in the constructor. Tests call it after 0.6 s because a
    /// character is still in Initialize at 0.3 s.
    /// </summary>
    private void Play() => _world.Controller!.SetState(GameController.GameState.Play);

    /// <summary>
    /// The rock is not added to the scene, so physics cannot move it or report contacts of its own;
    /// it supplies the collider and the damage for Hit.
    /// </summary>
    private static NonDestructibleBlock Rock(int damage)
    {
        var rock = new GameObject("Rock");
        rock.AddComponent<BoxCollider>();
        var block = rock.AddComponent<NonDestructibleBlock>();
        block.damage = damage;
        return block;
    }

    private static Transform Point(GameObject parent, string name, Vector3 at) => Pieces.Object(name, at, parent).Transform;

    /// <summary>
    /// The limit is strict: exactly 5 leaves the health at 30. At 5.01 the rock's 100 exceeds that
    /// 30, and health stops at 0 instead of going to −70.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 30, 0)]
    [InlineData(5.01f, 0, 100)]    // the event carries the full damage, not the 30 that were left
    public void Only_a_contact_faster_than_five_hurts_a_character(float speed, int healthAfter, int reported)
    {
        StruckEnemy minion = null!;
        Place(root => minion = Pieces.Object("Minion", new Vector3(5, 0, 0), root).With<StruckEnemy>(e => e.health = 30));
        Host.StepSeconds(0.6);   // past the start-up, contacts now count

        minion.Hit(Rock(100), speed);

        Assert.Equal(healthAfter, minion.Health);
        Assert.Equal(reported == 0 ? Array.Empty<(Enemy, int)>() : new[] { ((Enemy)minion, reported) }, _hits);
        Assert.Equal(reported == 0 ? 0 : 1, _world.Played().Count(p => p == ("EnemyHit", "enemy")));
    }

    [Theory]
    [InlineData(8f, 25)]
    [InlineData(3f, 40)]
    public void A_block_thrown_at_a_standing_character_hurts_it_only_when_fast(float speed, int healthAfter)
    {
        Enemy minion = null!;
        Rigidbody thrown = null!;
        Place(root =>
        {
            minion = Pieces.Enemy(root, "Minion", Enemy.EnemyType.Minion, 40, new Vector3(4, 1, 0));
            minion.GameObject.With<Rigidbody>();
            minion.capsuleCollider = minion.GameObject.With<CapsuleCollider>(c => { c.radius = 0.4f; c.height = 1.6f; });
            var block = Pieces.Object("Thrown crate", new Vector3(0, 1, 0), root).With<NonDestructibleBlock>(b => b.damage = 15);
            // Without gravity the crate flies level at height 1 and meets the capsule instead of
            // dropping on the way.
            thrown = block.GameObject.With<Rigidbody>(b => b.useGravity = false);
            block.GameObject.With<BoxCollider>(c => c.size = new Vector3(0.5f, 0.5f, 0.5f));
        });
        Host.StepSeconds(0.6);   // standing: solid capsule, contact damage on
        thrown.Velocity = new Vector3(speed, 0, 0);
        // The gap is 4 − 0.4 (capsule radius) − 0.25 (half the crate) = 3.35. At speed 3 it takes
        // about 1.12 s, so the slow row does make contact and its unchanged health comes from the
        // speed limit, not from a miss.
        Host.StepSeconds(1.6);   // both speeds reach the character (3.35 m away) in this time

        Assert.Equal(healthAfter, minion.Health);
        Assert.Equal(healthAfter == 40 ? Array.Empty<(Enemy, int)>() : new[] { (minion, 15) }, _hits);
    }

    [Fact]
    public void Contacts_during_the_start_up_do_nothing()
    {
        StruckEnemy minion = null!;
        Place(root => minion = Pieces.Object("Minion", new Vector3(5, 0, 0), root).With<StruckEnemy>(e => e.health = 30));
        Host.StepSeconds(0.3);
        Assert.Equal(Player.State.Initialize, minion.CurrentState);
        // Speed 20 and damage 100 would kill this character once started, so the unchanged health
        // shows that the start-up state blocks the contact.
        minion.Hit(Rock(100), 20f);
        Assert.Equal(30, minion.Health);
        Assert.Empty(_hits);
    }

    [Theory]
    [InlineData(Enemy.EnemyType.Minion, 100, 100)]
    [InlineData(Enemy.EnemyType.Friend, 100, 0)]   // friends never score
    [InlineData(Enemy.EnemyType.Boss, 0, 0)]       // worth nothing: no text either
    public void A_character_that_leaves_the_ground_dies_on_the_same_frame(Enemy.EnemyType type, int score, int scored)
    {
        Enemy character = null!;
        GameObject floor = null!;
        Place(root =>
        {
            // A box of height 1 centred at −0.5 has its top at 0, level with the character's
            // position.
            floor = Pieces.Object("Ledge", new Vector3(0, -0.5f, 6), root);
            floor.With<BoxCollider>(c => c.size = new Vector3(2, 1, 2));
            character = Pieces.Enemy(root, "Walker", type, 40, new Vector3(0, 0, 6), score);
            character.feetTransform = Point(character.GameObject, "Feet", new Vector3(0, 0.05f, 0));
        });
        Host.StepSeconds(1);
        // Guards the rest of the test: a death before the ledge goes would make the later checks
        // meaningless.
        Assert.Empty(_hits);   // standing on the ledge
        Assert.NotEqual(Player.State.Fall, character.CurrentState);

        _world.Scene.Destroy(floor);
        Host.Step(2);

        // Losing the ground takes the whole health in a single report, here 40, so listeners to
        // the damage event see the fall as a hit.
        Assert.Equal((character, 40), Assert.Single(_hits));
        Assert.Equal(0, character.Health);
        Assert.Equal(Player.State.Fall, character.CurrentState);
        Assert.Equal(scored, _level.LevelScore);
        Assert.Contains(("EnemyDie", "enemy"), _world.Played());
        if (scored == 0) Assert.Empty(_texts);
        else
        {
            var text = Assert.Single(_texts);
            Assert.Equal("+100", text.title!.Text);
            Assert.Equal(new Color(1, 0, 0, 1), text.title.Color);
        }
    }

    [Theory]
    // Three points at the corners of a 3-4-5 right triangle: the move to each point lasts the time
    // share of the leg that follows it.
    [InlineData(new[] { 3f, 4f, 5f }, 12f)]
    // One point 2 away: there and back to where the character stood.
    [InlineData(new[] { 2f, 2f }, 4f)]
    public void APatrolSpendsEachLegsShareOfTheLap(float[] expectedLegs, float lap)
    {
        Enemy walker = null!;
        Place(root =>
        {
            walker = Pieces.Enemy(root, "Walker", Enemy.EnemyType.Minion, 10, new Vector3(0, 0, 0));
            walker.moveDuration = lap;
            // The legs are 3 (P0 to P1), 4 (P1 to P2) and 5 (P2 back to P0), and a lap of 12 s
            // gives one second per unit. The walker already stands on P0, yet its move there lasts
            // 3 s, the share of the leg after it; then come 4 s to P1 and 5 s to P2.
            if (expectedLegs.Length == 3)
            {
                walker.targets.Add(Point(root, "P0", new Vector3(0, 0, 0)));
                walker.targets.Add(Point(root, "P1", new Vector3(3, 0, 0)));
                walker.targets.Add(Point(root, "P2", new Vector3(3, 0, 4)));
            }
            else walker.targets.Add(Point(root, "P0", new Vector3(2, 0, 0)));
        });
        Host.StepSeconds(0.6);
        Play();

        var switches = new List<(Transform Target, double At)>();
        Transform? last = null;
        // Runs half a second past one lap, enough to see the first target come round again but not
        // the switch after it.
        for (int i = 0; i < (int)(lap * 60) + 30; i++)
        {
            Host.Step();
            // Notes the time whenever the target changes; last is updated inside the call, so a
            // target held over many frames is recorded once.
            if (walker.ActiveTarget != last) switches.Add((last = walker.ActiveTarget!, _world.Now));
        }

        Assert.Equal(Player.State.ZombieWalking, walker.CurrentState);
        Assert.Equal(expectedLegs.Length + 1, switches.Count);   // every point, then the first again
        // Differences between switches cancel out the moment the patrol began. The 0.04 s
        // allowance is a little over two frames at 60 steps a second.
        for (int k = 0; k < expectedLegs.Length; k++)
            Assert.InRange(switches[k + 1].At - switches[k].At, expectedLegs[k] - 0.04, expectedLegs[k] + 0.04);
        Assert.Same(switches[0].Target, switches[^1].Target);
    }

    /// <summary>
    /// The reach is strict: at exactly 1 the zombie keeps walking.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.99f, true)]
    public void A_walking_attacker_strikes_the_hero_within_reach_once(float distance, bool strikes)
    {
        Enemy zombie = null!;
        Place(root =>
        {
            zombie = Pieces.Enemy(root, "Zombie", Enemy.EnemyType.Minion, 10, new Vector3(0, 0, distance));
            zombie.enemyAttackType = Enemy.EnemyAttackType.Player;
            // A patrol so slow that the zombie stays put, but walks.
            zombie.moveDuration = 1e6f;
            // The point lies sideways from the hero, so the tiny drift can only widen the distance
            // and cannot bring the 1.0 row within reach.
            zombie.targets.Add(Point(root, "Far", new Vector3(100, 0, distance)));
        });
        var reports = new List<int>();
        _hero.HealthChanged += reports.Add;
        Host.StepSeconds(0.6);
        Play();
        Host.Step(2);

        Assert.Equal(strikes ? Player.State.ZombieAttack : Player.State.ZombieWalking, zombie.CurrentState);
        // The strike pose comes at once but the blow lands later: nothing is reported 1.45 s on,
        // and one report of health 0 follows within the next 3 s. A repeated strike would add a
        // second entry.
        Host.StepSeconds(1.45);
        Assert.Empty(reports);
        Host.StepSeconds(3);
        Assert.Equal(strikes ? new[] { 0 } : Array.Empty<int>(), reports);
        Assert.Equal(!strikes, _hero.Alive);
        Assert.Null(strikes ? zombie.MoveSequence : null);   // the patrol was stopped for the strike
    }

    [Fact]
    public void An_attacker_chases_a_moving_friend_and_strikes_it_for_a_hundred()
    {
        Enemy zombie = null!, friend = null!;
        Place(root =>
        {
            friend = Pieces.Enemy(root, "Friend", Enemy.EnemyType.Friend, 50, new Vector3(3, 0, 0), score: 0);
            // Marks the friend as a target to be chased, although it stands still here. The zombie
            // also gets a patrol point, and the test shows that the chase wins over it.
            friend.isMovingTarget = true;
            zombie = Pieces.Enemy(root, "Zombie", Enemy.EnemyType.Minion, 10, new Vector3(0, 0, 0));
            zombie.enemyAttackType = Enemy.EnemyAttackType.Friend;
            zombie.chaseSpeed = 2f;
            zombie.targets.Add(Point(root, "Somewhere", new Vector3(0, 0, 5)));
        });
        Host.StepSeconds(0.6);
        Play();
        Host.StepSeconds(0.5);

        Assert.Null(zombie.MoveSequence);   // a chase, not a patrol
        Assert.Same(friend.Transform, zombie.ActiveTarget);
        // 0.5 s at speed 2 is 1 unit along X; heading for the patrol point would have moved it
        // along Z.
        Assert.InRange(zombie.Transform.Position.X, 0.9f, 1.1f);   // 2 units a second toward the friend

        Host.StepSeconds(3);
        Assert.Equal(Player.State.ZombieAttack, zombie.CurrentState);
        // The friend has 50 health, so a strike of 100 leaves 0, while the event below still
        // carries 100.
        Assert.Equal(0, friend.Health);
        Assert.Contains((friend, 100), _hits);
    }

    [Fact]
    public void A_hunter_walks_to_where_the_hero_stood_when_play_began_and_back()
    {
        Enemy zombie = null!;
        Place(root =>
        {
            zombie = Pieces.Enemy(root, "Zombie", Enemy.EnemyType.Minion, 10, new Vector3(0, 0, 5));
            zombie.enemyAttackType = Enemy.EnemyAttackType.Player;
            zombie.enemySearch = Enemy.EnemySearch.Find;
            zombie.moveDuration = 4;
        });
        Host.StepSeconds(0.6);
        Play();
        Host.Step();
        // Moved after the first step of play, once the path is laid. This also puts the hero well
        // beyond the reach of 1, so the zombie passes its old place without striking.
        _hero.Transform.Position = new Vector3(10, 0, 0);   // the hero steps away: the path stays

        // The first point is where the hero stood and the second where the zombie began. Both are
        // objects of their own beside the zombie, so they follow neither character.
        Assert.Equal(2, zombie.targets.Count);
        Assert.Equal(Vector3.Zero, zombie.targets[0].Position);
        Assert.Equal(new Vector3(0, 0, 5), zombie.targets[1].Position);
        Assert.Same(zombie.Transform.Parent, zombie.targets[0].Parent);
        // Two legs of 5 units share the 4 s evenly: 2 s out, 2 s back. At 2.5 units a second, the
        // 0.2 allowance is worth about five frames.
        Host.StepSeconds(2);
        Assert.True(zombie.Transform.Position.Length() < 0.2f, $"zombie at {zombie.Transform.Position}");
        Host.StepSeconds(2);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), zombie.Transform.Position) < 0.2f, $"zombie at {zombie.Transform.Position}");
        Assert.True(_hero.Alive);
    }

    [Fact]
    public void A_hunter_with_no_friend_to_find_stays_put_and_says_so()
    {
        Enemy zombie = null!;
        Place(root =>
        {
            zombie = Pieces.Enemy(root, "Zombie", Enemy.EnemyType.Minion, 10, new Vector3(0, 0, 5));
            zombie.enemyAttackType = Enemy.EnemyAttackType.Friend;
            zombie.enemySearch = Enemy.EnemySearch.Find;
        });
        Host.StepSeconds(0.6);
        Play();
        Host.Step(3);

        // The level holds a hero but no friend, so the search yields no path: the zombie idles,
        // gets no points, and a warning names it.
        Assert.Equal(Player.State.ZombieIdle, zombie.CurrentState);
        Assert.Empty(zombie.targets);
        Assert.Contains(Host.LogLines.Warnings, w => w.Message.Contains("Zombie"));
    }

    [Fact]
    public void A_patrol_whose_points_all_coincide_does_not_hang_the_game()
    {
        Enemy walker = null!;
        Place(root =>
        {
            // The walker stands on the very spot of both points, so the lap has no length and its
            // legs take no time. Repeating such a lap would never use up a frame, which is why an
            // error is logged and the walker stays where it is.
            walker = Pieces.Enemy(root, "Walker", Enemy.EnemyType.Minion, 10, new Vector3(1, 0, 1));
            walker.targets.Add(Point(root, "Here", new Vector3(1, 0, 1)));
            walker.targets.Add(Point(root, "Also here", new Vector3(1, 0, 1)));
        });
        Host.StepSeconds(0.6);
        Play();
        Host.Step(10);
        Assert.Equal(new Vector3(1, 0, 1), walker.Transform.Position);
        Assert.Contains(Host.LogLines.Errors, e => e.Message.Contains("Walker") && e.Message.Contains("one place"));
    }

    [Fact]
    public void A_character_in_a_later_stage_waits_until_its_stage_is_played()
    {
        Enemy first = null!, later = null!;
        // Bypasses the local Place helper, which drops the level argument that is needed here to
        // list the stages in playing order.
        _level = _world.Place(Pieces.Level((root, level) =>
        {
            _hero = Pieces.Object("Hero", Vector3.Zero, root).With<Player>();
            var one = Pieces.Stage(root, "Stage 1", Vector3.Zero);
            var two = Pieces.Stage(root, "Stage 2", new Vector3(0, 0, 4));
            level.stages.AddRange(new[] { one, two });
            first = Pieces.Enemy(one.GameObject, "First", Enemy.EnemyType.Minion, 10, new Vector3(0, 0, 2));
            later = Pieces.Enemy(two.GameObject, "Later", Enemy.EnemyType.Minion, 10, new Vector3(0, 0, 6));
            later.moveDuration = 4;
            later.targets.Add(Point(two.GameObject, "Later's point", new Vector3(2, 0, 6)));
        }));
        Host.StepSeconds(0.6);
        Play();
        Host.StepSeconds(0.5);
        Assert.Equal(Player.State.IdleStand, later.CurrentState);

        // Clearing stage 1: the win check moves the level on, the hero jumps, play resumes.
        first.health = 0;
        Enemy.RaiseHealthChanged(first, 10);
        Host.StepSeconds(1.6);
        Assert.Equal(GameController.GameState.StageWin, _world.Controller!.State);
        Assert.Equal(Player.State.IdleStand, later.CurrentState);
        // The move to the next stage takes time: StageWin still holds after 1.6 s, and play is
        // back by 4.2 s. The later character starts its patrol with that second Play, not with the
        // first.
        Host.StepSeconds(2.6);

        Assert.Equal(GameController.GameState.Play, _world.Controller.State);
        Assert.Equal(Player.State.ZombieWalking, later.CurrentState);
        Assert.True(later.Active);
    }
}

public sealed class PatrolLegTests
{
    /// <summary>
    /// Two equal points give a lap of length 0, where a plain share of the time would be 0 / 0,
    /// which is NaN; the legs must come out as 0 despite the 10 s asked for.
    /// </summary>
    [Fact]
    public void An_empty_lap_gives_legs_of_no_time() =>
        Assert.Equal(new[] { 0f, 0f }, Enemy.PatrolLegDurations(new[] { Vector3.One, Vector3.One }, 10f));
}
