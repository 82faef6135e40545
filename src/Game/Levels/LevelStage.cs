using Tolvane.Engine;

namespace Tolvane;

/// <summary>One stage of a level: its enemies are its children, and the player stands at its point.</summary>
public class LevelStage : Component
{
    public Transform? playerPoint;

    /// <summary>Makes the player jump to this stage's point.</summary>
    public void Init(Player player)
    {
        if (playerPoint is not null) player.Jump(playerPoint);
    }
}
