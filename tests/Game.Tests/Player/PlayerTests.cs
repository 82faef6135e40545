/*
 * Tests the hero: how a power maps to a blast class, what a blast builds and plays, and how a game
 * ends for him. HeroStage is the fixture that the other hero tests use too; it places a one-stage
 * level whose templates log their name and time when built, so a test can act on Hero, step the
 * world and read Built. PlayerTests gets a fresh stage for each case, while BlastClassTests needs
 * no world because it calls a static method only.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Engine.Rendering;
using Tolvane.Game.Tests.Levels;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Player;

// The folder's namespace would hide the game's Player component behind it.
using Player = Tolvane.Player;

/// <summary>
/// Pins the edges of the classes: 0.5 already counts as Medium, while 0.75 and 0.9 still belong to
/// the class below them. NaN has to land in Light.
/// </summary>
public sealed class BlastClassTests
{
    [Theory]
    [InlineData(0f, Player.FartPower.Light)]
    [InlineData(0.4999f, Player.FartPower.Light)]
    [InlineData(0.5f, Player.FartPower.Medium)]
    [InlineData(0.75f, Player.FartPower.Medium)]
    [InlineData(0.7501f, Player.FartPower.Large)]
    [InlineData(0.9f, Player.FartPower.Large)]
    [InlineData(0.9001f, Player.FartPower.Mega)]
    [InlineData(1f, Player.FartPower.Mega)]
    [InlineData(float.NaN, Player.FartPower.Light)]
    public void The_power_gives_the_class(float power, Player.FartPower expected) => Assert.Equal(expected, Player.ClassOf(power));
}

/// <summary>A hero in a placed level, with effect, sphere and confetti templates that note when they are built.</summary>
public sealed class HeroStage : IDisposable
{
    /// <param name="fill">adds pieces: (the current stage's object, the level's root)</param>
    public HeroStage(Action<GameObject, GameObject>? fill = null)
    {
        // World and Built are set by their initializers before this body runs, so the callback
        // below can use them while the level is still being placed.
        World.StartController();
        Level = World.Place(Pieces.Level((root, level) =>
        {
            var stage = Pieces.Stage(root, "Stage", Vector3.Zero);
            // The only stage listed in the level, and therefore the current one; a stage that a
            // fill callback merely parents to the root is not part of the sequence.
            level.stages.Add(stage);
            Hero = Pieces.Object("Hero", new Vector3(1, 0, 2), root).With<Player>();
            Hero.Transform.LocalRotation = Mathf.Euler(0, 90, 0);   // facing +x
            // With the hero turned to +x, his local z runs along world x: this point sits at (1.5,
            // 1, 2) in front of him and the fire point at (0.5, 0.5, 2) behind.
            Hero.releasePosition = Pieces.Object("Release", new Vector3(0, 1, 0.5f), Hero.GameObject).Transform;
            Hero.fartReleasePosition = Pieces.Object("Fire point", new Vector3(0, 0.5f, -0.5f), Hero.GameObject).Transform;
            Hero.fartEffectSmallTemplate = Noting("Small effect");
            Hero.fartEffectMediumTemplate = Noting("Medium effect");
            Hero.fartEffectStrongTemplate = Noting("Strong effect");
            Hero.fartEffectPerfectTemplate = Noting("Perfect effect");
            Hero.fartFireEffectTemplate = Noting("Fire effect");
            Hero.confettiTemplate = Noting("Confetti");
            Hero.confettiRain = Noting("Rain");
            Hero.shockRingTemplate = Noting("Shock ring");
            // A stand-alone sphere with the parts the blast works on: a body without gravity so
            // that it flies level, and a trigger collider so that it passes through what it hits.
            Hero.fartSphereTemplate = new DelegateTemplate("Sphere", _ =>
            {
                Built.Add(("Sphere", World.Now));
                var sphere = new GameObject("Sphere");
                sphere.AddComponent<Rigidbody>().useGravity = false;
                sphere.AddComponent<SphereCollider>().isTrigger = true;
                sphere.AddComponent<Obstacle>().damage = SphereBaseDamage;
                sphere.AddComponent<FartSphere>();
                return sphere;
            });
            // Runs inside the level's building, so added pieces are there from the first frame.
            // Level is not assigned yet, which is why the callback is given the root.
            fill?.Invoke(stage.GameObject, root);
            var line = Pieces.Object("Aim line", Vector3.Zero, root);
            Hero.drawLineRenderer = line.With<DrawLineRenderer>(d => d.lineRenderer = line.With<LineRenderer>());
        }));
        World.Host.Step();   // the hero's first frame
    }

    /// <summary>
    /// The damage per hit is this times the whole part of the sphere's scale, so scale 4 gives 40.
    /// </summary>
    public const int SphereBaseDamage = 10;
    public GameWorld World { get; } = new();
    public Level Level { get; }
    public Player Hero { get; private set; } = null!;
    /// <summary>
    /// Kept in the order of building, with the world time of each, so tests can check both sequence
    /// and delays.
    /// </summary>
    public List<(string Name, double At)> Built { get; } = new();

    /// <summary>
    /// Returns a template whose objects are empty; the entry in Built is made at the moment of
    /// building, not when the template is assigned.
    /// </summary>
    private IObjectTemplate Noting(string name) => new DelegateTemplate(name, _ =>
    {
        Built.Add((name, World.Now));
        return new GameObject(name);
    });

    public GameObject? Find(string name) => World.Scene.Find(name);

    public void Dispose() => World.Dispose();
}

[Collection(StaticEventsCollection.Name)]
public sealed class PlayerTests : IDisposable
{
    private readonly HeroStage _stage = new();
    private Player Hero => _stage.Hero;
    private GameWorld World => _stage.World;

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// 0.9 and 0.9001 stand on either side of the mega edge, where the single heavy impact becomes
    /// three and the explosion sound changes.
    /// </summary>
    public static TheoryData<float, string, HapticImpact[], string> Blasts => new()
    {
        { 0.3f, "Small effect", new[] { HapticImpact.Light }, "ExplosionSmall" },
        { 0.5f, "Medium effect", new[] { HapticImpact.Medium }, "ExplosionMedium" },
        { 0.9f, "Strong effect", new[] { HapticImpact.Heavy }, "ExplosionBig" },
        { 0.9001f, "Perfect effect", new[] { HapticImpact.Heavy, HapticImpact.Heavy, HapticImpact.Heavy }, "ExplosionPerfect" },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void Each_class_has_its_effect_shake_and_sound(float power, string effect, HapticImpact[] impacts, string explosion)
    {
        Hero.TriggerFart(3f, 20f, 0f, power);

        // Names ending in "effect" leave out the sphere and the shock ring, which go into the same
        // log.
        var effects = _stage.Built.Select(b => b.Name).Where(n => n.EndsWith("effect")).ToList();
        var expected = power > 0.9f ? new[] { effect, "Fire effect" } : new[] { effect };
        Assert.Equal(expected, effects);
        Assert.Equal(impacts, World.HapticsLog.Impacts);
        Assert.Equal(new[] { ("Fart", "generic"), (explosion, "player") }, World.Played());
        Assert.Equal(Player.State.IdleFart, Hero.PlayerState);
        Assert.Equal(power > 0.9f, _stage.Built.Any(b => b.Name == "Shock ring"));   // only a mega blast rings across the ground
    }

    [Theory]
    [InlineData(1f, 20f, 4f, 20f, 40)]
    [InlineData(0.6f, 20f, 2.4f, 12f, 20)]   // scale 2.4 counts as 2 for the damage
    [InlineData(0.2f, 20f, 0.8f, 4f, 0)]     // below a quarter the sphere only pushes
    [InlineData(1f, 250f, 4f, 100f, 40)]     // the launch speed stops at 100
    public void The_sphere_is_scaled_by_the_power_and_flies_along_the_heros_facing(float power, float force, float scale, float speed, int damage)
    {
        // The scale is power × 4 and the speed power × force: 0.6 with force 20 gives 2.4 and 12.
        // Damage drops the fraction of the scale, so 2.4 gives 20 and 0.8 gives 0.
        Hero.TriggerFart(3f, force, 0f, power);

        var sphere = Assert.Single(World.Scene.FindObjectsOfType<FartSphere>());
        Assert.Equal(Vector3.One * scale, sphere.Transform.LocalScale);
        Assert.Same(_stage.Level.LevelStage.Transform, sphere.Transform.Parent);
        Assert.Equal(Hero.releasePosition!.Position, sphere.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(speed, 0, 0), sphere.Velocity) < 1e-3f, $"velocity {sphere.Velocity}");
        Assert.Equal(damage, sphere.DamagePerHit);
        // The blast effect travels with the sphere.
        Assert.Same(sphere.Transform, _stage.Find(power > 0.9f ? "Perfect effect" : power >= 0.5f ? "Medium effect" : "Small effect")!.Transform.Parent);

        World.Host.StepSeconds(1);
        // The tenth allowed below the launch speed leaves room for damping over the second of
        // flight.
        Assert.True(sphere.Transform.Position.X > Hero.releasePosition.Position.X + speed * 0.9f, $"sphere at {sphere.Transform.Position}");
        // This brings the flight to 3.05 s, just past the 3 passed to TriggerFart, by when the
        // sphere must be gone.
        World.Host.StepSeconds(2.05);
        Assert.True(sphere.IsDestroyed);
    }

    [Fact]
    public void A_won_game_ends_in_the_win_pose_and_the_confetti_show()
    {
        var line = Hero.drawLineRenderer!.lineRenderer!;
        World.Controller!.SetState(GameController.GameState.Play);
        Assert.True(line.visible);
        double wonAt = World.Now;
        World.Controller.SetState(GameController.GameState.Win);
        Assert.False(line.visible);

        // Looking at 1.45 s and again at 1.55 s pins the change of pose to about 1.5 s after the
        // win.
        World.Host.StepSeconds(1.45);
        Assert.Equal(Player.State.IdleFart, Hero.PlayerState);
        World.Host.StepSeconds(0.1);
        Assert.Equal(Player.State.Win, Hero.PlayerState);
        // The total is now 3.55 s, enough for the first confetti at about 2 s and the rain about
        // 1.2 s after it.
        World.Host.StepSeconds(2);

        var confetti = _stage.Built.Where(b => b.Name is "Confetti" or "Rain").ToList();
        Assert.Equal(new[] { "Confetti", "Confetti", "Confetti", "Rain" }, confetti.Select(c => c.Name));
        Assert.InRange(confetti[0].At - wonAt, 1.99, 2.03);
        Assert.InRange(confetti[3].At - confetti[0].At, 1.19, 1.23);
        Assert.Equal(new[] { "Victory", "PlayerWin", "Firework" }, World.PlayedClips());
        var first = _stage.Find("Confetti")!;
        // The offset is in world axes: from (1, 0, 2) it gives (1, 3, 1). Turned with the hero's
        // yaw of 90 it would be (0, 3, 2).
        Assert.Equal(Hero.Transform.Position + new Vector3(0, 3, -1), first.Transform.Position);
        Assert.Equal(Vector3.One * 6, first.Transform.LocalScale);
    }

    [Fact]
    public void A_lost_game_ends_in_the_lose_pose()
    {
        World.Controller!.SetState(GameController.GameState.Lose);
        // 1.55 s is the same wait that brings up the win pose, so both endings must keep that
        // delay.
        World.Host.StepSeconds(1.55);
        Assert.Equal(Player.State.Lose, Hero.PlayerState);
        Assert.DoesNotContain(_stage.Built, b => b.Name == "Confetti");
    }

    [Fact]
    public void Every_strike_knocks_the_hero_out_and_is_reported()
    {
        var reports = new List<int>();
        Hero.HealthChanged += reports.Add;
        Hero.AttackReceived();
        Hero.AttackReceived();
        Assert.False(Hero.Alive);
        // The second strike hits a hero who is already out and must still raise the event, again
        // with 0.
        Assert.Equal(new[] { 0, 0 }, reports);
    }
}
