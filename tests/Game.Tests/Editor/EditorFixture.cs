/*
 * Reads the editor palette through a short-lived headless host and names the template addresses
 * the editor tests place. A palette that does not load throws here, so tests never start with a
 * null one.
 */
using Tolvane.Editor;
using Tolvane.Engine;

namespace Tolvane.Game.Tests.Editor;

/// <summary>The shipped editor palette, read the way the game reads its data.</summary>
internal static class EditorFixture
{
    public static EditorPalette Palette()
    {
        using var host = new HeadlessHost();
        return host.Runtime.Content.LoadData<EditorPalette>(EditorPalette.Address)
               ?? throw new InvalidOperationException("the editor palette did not load");
    }

    public const string Minion = "Prefabs/Characters/Minion";
    public const string Crate = "Prefabs/Blocks/WoodCrate";
    public const string Zombie = "Prefabs/Characters/FriendHunter";
    public const string Friend = "Prefabs/Characters/Friend";
    public const string Wall = "Prefabs/Blocks/SolidBlock";
}
