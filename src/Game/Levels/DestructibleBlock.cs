using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;

namespace Tolvane;

/// <summary>
/// A block that loses health when struck hard enough, falls apart at its next contact once the
/// health is gone, scores for the level and is removed one second of game time later.
/// </summary>
public class DestructibleBlock : Obstacle
{
    /// <summary>Contacts slower than this neither hurt a block nor make its landing sound.</summary>
    public const float HardContactSpeed = 2f;

    public int score;
    public bool excludeFromScoring;

    private bool _alive = true;

    public static event Action<DestructibleBlock>? OnBlockDestroyed;
    public static event Action<Vector3, int>? OnBlockDestroyedEffect;

    /// <summary>Raised with the block just before its object goes, for the pictures of it breaking.</summary>
    public static event Action<DestructibleBlock>? OnBlockBroken;

    public int Score => score;
    public bool ExcludeFromScoring => excludeFromScoring;
    public bool IsAlive => _alive;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsDestroyed) return;
        var other = collision.Collider.GameObject;
        bool hard = collision.RelativeVelocity.Length() >= HardContactSpeed;

        if (hard && other.CompareTag("Floor"))
            GameController.Instance?.SoundManager?.PlaySound(SoundManager.Sfx.BlockHitSmall);

        if (hard && other.GetComponent<Obstacle>() is { } obstacle)
            DealDamage(obstacle.Damage);

        // A block emptied earlier (by the blast sphere or a hard hit) goes at any contact, even a soft one.
        if (health > 0 || !_alive) return;
        _alive = false;
        OnBlockDestroyed?.Invoke(this);
        Tasks.Run(DestroySequence(1f), "block removal");
        if (score > 0 && GameController.Instance?.LevelManager?.ActiveLevel is { } level)
            level.LevelScore += score;
    }

    private async Task DestroySequence(float delaySeconds)
    {
        await Tasks.Seconds(delaySeconds, this);
        OnBlockDestroyedEffect?.Invoke(Transform.Position, score);
        OnBlockBroken?.Invoke(this);
        Scene?.Destroy(GameObject);
    }
}
