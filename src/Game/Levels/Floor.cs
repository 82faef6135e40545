using Tolvane.Engine;

namespace Tolvane;

/// <summary>Marks a floor piece of a level; the theme recolours these. Floor pieces also carry the "Floor" tag.</summary>
public class Floor : Component
{
}
