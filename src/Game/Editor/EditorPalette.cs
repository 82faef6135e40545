using Tolvane.Engine.Content;

namespace Tolvane.Editor;

/// <summary>What the editor can place, in the order its palette shows them: every block, group,
/// character and prop the game ships, each with the height at which it rests on the ground.</summary>
public sealed class EditorPalette : DataAsset
{
    public const string Address = "Data/EditorPalette";

    public enum Kind { Block, Group, Hostile, Friend, Prop, Ground }

    public struct Entry
    {
        public string Label;
        public string Template;
        public Kind Kind;
        /// <summary>How far above the ground its origin stands when placed.</summary>
        public float Lift;
        /// <summary>The world it belongs to (0 meadow, 1 desert, 2 night); −1 for every world.</summary>
        public int World;
    }

    public List<Entry> Entries = new();

    public Entry? Find(string template)
    {
        foreach (var e in Entries)
            if (string.Equals(e.Template, template, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>Characters that walk and can be given a patrol path.</summary>
    public static bool Walks(Kind kind) => kind is Kind.Hostile or Kind.Friend;
}
