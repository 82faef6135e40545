using Tolvane.Engine.Physics;

namespace Tolvane;

/// <summary>
/// A group of blocks that stands frozen (kinematic, inside a hull of its own colliders) until a blast
/// sphere enters it; then the hull switches off and its blocks fall under physics. Wakes once.
/// </summary>
public class ActivatePhysics : Obstacle
{
    public List<DestructibleBlock> destructibleBlocks = new();
    public List<NonDestructibleBlock> nonDestructibleBlocks = new();

    private bool _active = true;
    private List<Collider> _colliders = new();

    public bool IsFrozen => _active;

    protected override void Awake() => _colliders = GetComponents<Collider>().ToList();

    public void Init()
    {
        if (!_active) return;
        _active = false;
        foreach (var c in _colliders) c.Enabled = false;
        foreach (var block in destructibleBlocks) Wake(block);
        foreach (var block in nonDestructibleBlocks) Wake(block);
    }

    private static void Wake(Obstacle? block)
    {
        if (block is null || block.IsDestroyed) return;
        if (block.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
    }
}

/// <summary>A snowman: a named kind of frozen group.</summary>
public class Snowman : ActivatePhysics
{
}
