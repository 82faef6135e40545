using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// A piece that deals damage to what it strikes and has health of its own: blocks, groups of blocks,
/// characters and the blast sphere all build on it.
/// </summary>
public class Obstacle : Component
{
    public int damage;
    public int health;

    public int Damage => damage;
    public int Health => health;

    /// <summary>Lowers health by a hit: it never rises through a hit and never drops below 0.</summary>
    public void DealDamage(int damageToDeal) => health = ApplyHit(health, damageToDeal);

    /// <summary>clamp(health − hit, 0, health).</summary>
    public static int ApplyHit(int health, int hit)
    {
        int next = health - hit;
        if (next > health) next = health;
        return next < 0 ? 0 : next;
    }
}
