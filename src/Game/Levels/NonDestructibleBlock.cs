namespace Tolvane;

/// <summary>A solid piece that only deals its damage to blocks it strikes.</summary>
public class NonDestructibleBlock : Obstacle
{
}
