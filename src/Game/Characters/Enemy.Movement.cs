/*
 * Moves a character, notices when it loses its footing or its health, and lets it strike.
 * MoveEnemy picks between a live chase, which Update steps every frame through _activeTarget, and
 * a patrol, which a tween sequence drives while Update only turns the character. Update then runs
 * the ground probe, the health check and the reach test in that order, so a character that falls
 * in a frame starts no strike in it. A strike first ends the walk and does its damage later, in a
 * task of its own.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane;

public partial class Enemy
{
    /// <summary>Victims closer than this (strictly) are struck.</summary>
    public const float AttackReach = 1f;
    /// <summary>
    /// Wait between the start of a swing and its damage, for both kinds of strike.
    /// </summary>
    public const int StrikeDelayMs = 1500;
    public const int FriendStrikeDamage = 100;

    protected override void Update()
    {
        // Independent of the walking state: once _activeTarget is set, a living character goes on
        // turning, and following a moving target, even during a swing.
        if (_activeTarget is not null && !_activeTarget.GameObject.IsDestroyed && _alive)
        {
            var toTarget = _activeTarget.Position - Transform.Position;
            // Distances of 0.00001 or less give no usable direction to face.
            if (toTarget.LengthSquared() > 1e-10f) Transform.Forward = toTarget;
            if (_activeTarget.GameObject.GetComponent<Enemy>() is { isMovingTarget: true })
                Transform.Position = MoveTowards(Transform.Position, _activeTarget.Position, chaseSpeed * Time.DeltaTime);
        }
        if (!IsProbing) return;
        ProbeGround();
        CheckEnemyHealth();
        // Reach is checked here, every frame; a strike sequence starts only when one lands.
        if (!IsWalking) return;
        if (enemyAttackType == EnemyAttackType.Friend && FriendInReach() is { } friend)
        {
            BeginStrike();
            Tasks.Run(StrikeFriend(friend), "attack friend");
        }
        else if (enemyAttackType == EnemyAttackType.Player && _player is { } player && InReach(player.Transform))
        {
            BeginStrike();
            Tasks.Run(StrikePlayer(player), "attack player");
        }
    }

    /// <summary>
    /// From (0,0,0) to (3,4,0) the length is 5: a maxStep of 1 gives (0.6,0.8,0), and 5 or more
    /// lands exactly on the target without overshooting.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-9f ? to : from + d / len * maxStep;
    }

    /// <summary>Four short rays from the feet; none hitting means the character has left the ground.</summary>
    private void ProbeGround()
    {
        if (feetTransform is null) return;
        var down = -Transform.Up;
        var fwd = Transform.Forward;
        var right = Transform.Right;
        // With forward, up and right at right angles, the straight ray reaches 0.2 down, the
        // forward one about 0.14 and the two sideways ones about 0.12, since the length is shared
        // among the axes.
        Span<Vector3> directions = stackalloc Vector3[]
        {
            down, Vector3.Normalize(fwd + down), Vector3.Normalize(fwd + down + right), Vector3.Normalize(fwd + down - right),
        };
        var origin = feetTransform.Position;
        foreach (var dir in directions)
            if (Runtime.Physics.Raycast(new Ray(origin, dir), GroundProbeLength, out _)) return;
        // Kept before health is zeroed, so the event reports all the remaining health as damage.
        int before = health;
        SetState(Player.State.Fall);
        health = 0;
        EnemyHealthChanged?.Invoke(this, before);
    }

    private void CheckEnemyHealth()
    {
        // _alive lets the death run once. After a lost footing the state is already Fall, so
        // listeners hear Fall a second time from the end of this method.
        if (health > 0 || !_alive) return;
        _alive = false;
        Stop();
        if (score > 0 && EnemyTypeEnum != EnemyType.Friend)
        {
            if (GameController.Instance is { } game)
                Tasks.Run(game.SpawnScoreText(Transform.Position, score, Vector3.UnitY, new Color(1, 0, 0, 1), 1.2f), "enemy score text");
            if (GameController.Instance?.LevelManager?.ActiveLevel is { } level) level.LevelScore += score;
        }
        GameController.Instance?.SoundManager?.PlaySound(SoundManager.Sfx.EnemyDie);
        SetState(Player.State.Fall);
    }

    /// <summary>The nearest friend now; the earlier entry wins a tie. Dead friends count.</summary>
    public Enemy? FindClosestFriend()
    {
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        var here = Transform.Position;
        foreach (var f in friends)
        {
            if (f is null || f.IsDestroyed) continue;
            float d = Vector3.Distance(here, f.Transform.Position);
            if (d < bestDistance) { best = f; bestDistance = d; }
        }
        return best;
    }

    /// <summary>
    /// Find mode replaces the targets with a fresh path and gives up without a victim; otherwise an
    /// empty list leaves the character in its present pose. The walking state comes last, once
    /// there is something to follow.
    /// </summary>
    public void MoveEnemy()
    {
        var closest = FindClosestFriend();
        if (enemySearch == EnemySearch.Find && !BuildFindPath(closest)) return;
        if (targets.Count == 0) return;

        // The friends list can hold this character itself, at distance 0, so it must be ruled out
        // or it would chase itself.
        if (closest is not null && closest != this && closest.isMovingTarget)
            _activeTarget = closest.Transform;
        else
            BuildPatrol();
        SetState(EnemyTypeEnum == EnemyType.Friend ? Player.State.Walking : Player.State.ZombieWalking);
    }

    /// <summary>A there-and-back path to where the victim stands now. False when there is no victim.</summary>
    private bool BuildFindPath(Enemy? closestFriend)
    {
        // Any attack type other than Player, None included, hunts the closest friend.
        Transform? victim = enemyAttackType == EnemyAttackType.Player ? _player?.Transform : closestFriend?.Transform;
        if (victim is null)
        {
            Log.Warning($"{GameObject.Name} hunts but its stage has no {(enemyAttackType == EnemyAttackType.Player ? "player" : "friend")}; it stays put");
            return false;
        }
        targets.Clear();
        var parent = Transform.Parent;
        var a = Scene!.CreateObject(GameObject.Name + " target");
        // Copies the position, so a victim that walks off later is not followed. The world
        // position is set before parenting, and keepWorldPose preserves it.
        a.Transform.Position = victim.Position;
        var b = Scene.CreateObject(GameObject.Name + " home");
        b.Transform.Position = Transform.Position;
        targets.Add(a.Transform);
        targets.Add(b.Transform);
        a.Transform.SetParent(parent, keepWorldPose: true);
        b.Transform.SetParent(parent, keepWorldPose: true);
        _activeTarget = a.Transform;
        return true;
    }

    private void BuildPatrol()
    {
        // A single point has no distance to travel in a closed loop; adding the present position
        // makes it a walk there and back.
        if (targets.Count == 1)
        {
            var home = Scene!.CreateObject(GameObject.Name + " home");
            home.Transform.Position = Transform.Position;
            home.Transform.SetParent(Transform.Parent, keepWorldPose: true);
            targets.Add(home.Transform);
        }
        _moveSequence = Runtime.Tweens.Sequence().SetOwner(this);
        // The moves use these copied positions, while turning uses the live transforms.
        var points = targets.Select(t => t.Position).ToArray();
        var legs = PatrolLegDurations(points, moveDuration);
        if (legs.All(l => l == 0))
            Log.Error($"{GameObject.Name}: its {points.Length} patrol points all stand in one place, so its patrol has no length; it walks on the spot");
        var random = Runtime.Random;
        for (int k = 0; k < points.Length; k++)
        {
            // Extra time and scatter are drawn once per leg while building, so they don't change
            // from lap to lap. The scatter is flat: the circle's Y becomes Z and the height stays.
            float extra = random.Range(0f, durationRandomizer);
            var scatter = Vector3.Zero;
            if (randomizeTargetAreaCircle > 0)
            {
                var c = random.InsideUnitCircle();
                scatter = new Vector3(randomizeTargetAreaCircle * c.X, 0, randomizeTargetAreaCircle * c.Y);
            }
            // A local for each pass: the callback runs after the loop has ended, when a captured k
            // would already be past the last target.
            var target = targets[k];
            _moveSequence.AppendCallback(() => _activeTarget = target);
            _moveSequence.Append(Transform.DOMove(points[k] + scatter, legs[k] + extra));
        }
        _moveSequence.SetLoops(loops, LoopType.Restart);
    }

    /// <summary>Time of the move to each point: the share of the closed loop taken by the leg that
    /// follows the point, times the lap duration.</summary>
    public static float[] PatrolLegDurations(IReadOnlyList<Vector3> points, float lapDuration)
    {
        // The modulo closes the loop from the last point to the first. For sides of 3, 4 and 5 the
        // lap is 12, so a lapDuration of 6 gives 1.5, 2 and 2.5. A zero lap gives zeros instead of
        // dividing by it.
        int n = points.Count;
        var legs = new float[n];
        float lap = 0;
        for (int k = 0; k < n; k++) lap += Vector3.Distance(points[k], points[(k + 1) % n]);
        for (int k = 0; k < n; k++)
            legs[k] = lap <= 0 ? 0 : Vector3.Distance(points[k], points[(k + 1) % n]) / lap * lapDuration;
        return legs;
    }

    /// <summary>
    /// Testing the nearest friend is enough: if that one is out of reach, so are the others.
    /// </summary>
    private Enemy? FriendInReach() =>
        friends.Count > 0 && FindClosestFriend() is { } friend && InReach(friend.Transform) ? friend : null;

    private bool InReach(Transform victim) => Vector3.Distance(Transform.Position, victim.Position) < AttackReach;

    /// <summary>Stops walking and swings; leaving the walking state also keeps the next frames from
    /// starting a second strike.</summary>
    private void BeginStrike()
    {
        Stop();
        SetState(Player.State.ZombieAttack);
    }

    // The strikes land whatever happens meanwhile, so they are not tied to this object's life.
    private async Task StrikeFriend(Enemy friend)
    {
        await PlayClock.Wait(this, StrikeDelayMs, tiedToOwner: false);
        // Damage comes before the event, so listeners find it already dealt to the friend.
        friend.DealDamage(FriendStrikeDamage);
        EnemyHealthChanged?.Invoke(friend, FriendStrikeDamage);
    }

    private async Task StrikePlayer(Player player)
    {
        await PlayClock.Wait(this, StrikeDelayMs, tiedToOwner: false);
        player.AttackReceived();
    }
}
