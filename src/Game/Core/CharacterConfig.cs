using Tolvane.Engine.Content;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>The character catalogue, in the order the shop and the previews list it.</summary>
public sealed class CharacterConfig : DataAsset
{
    /// <summary>How a character is obtained.</summary>
    public enum Category
    {
        /// <summary>Bought in the shop for its cost.</summary>
        Common = 0,
        /// <summary>Only from a daily reward; cannot be bought.</summary>
        DailyReward = 1,
        /// <summary>Only from a level-progress reward; cannot be bought.</summary>
        LevelReward = 2,
    }

    public enum SkinType { Head = 0, Body = 1, Legs = 2 }

    public struct Skin
    {
        public SkinType SkinType;
    }

    /// <summary>
    /// One character. A value: every lookup hands out its own copy. Materials are named by their
    /// resource paths ("Materials/Skin_Red", read with the rendering's material assets) and the icon
    /// by its sprite name; the skin applier and the shop resolve them.
    /// </summary>
    public struct Character
    {
        public string Id;
        public string Name;
        /// <summary>Material names for the slots of the character's figure.</summary>
        public string[] Materials;
        /// <summary>One colour per material slot, applied as base and emission colour; may be empty.</summary>
        public Color[] Colors;
        public List<Skin> Skins;
        public int Cost;
        /// <summary>Name of the icon shown on the shop's item button.</summary>
        public string Sprite;
        public Category Category;
    }

    public const string DefaultCharacterId = "default";

    public List<Character> Characters = new();

    /// <summary>
    /// The first character with exactly this id, or an empty record (no id, cost 0, <see cref="Category.Common"/>).
    /// </summary>
    public Character GetCharacterById(string id)
    {
        foreach (var c in Characters)
            if (string.Equals(c.Id, id, StringComparison.Ordinal)) return c;
        return default;
    }

    /// <summary>
    /// The catalogue must hold "default", the character every profile starts with and always owns;
    /// one is added in front when content forgot it. Unnamed and repeated ids are reported.
    /// </summary>
    internal void Validate(Logger log, string source)
    {
        Characters ??= new List<Character>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = Characters.Count - 1; i >= 0; i--)
        {
            if (string.IsNullOrEmpty(Characters[i].Id))
            {
                log.Error($"{source}: character at position {i} has no Id and is left out");
                Characters.RemoveAt(i);
            }
        }
        for (int i = 0; i < Characters.Count; i++)
        {
            var c = Characters[i];
            if (!seen.Add(c.Id)) log.Warning($"{source}: character id '{c.Id}' is listed more than once; the first one is used");
            c.Materials ??= Array.Empty<string>();
            c.Colors ??= Array.Empty<Color>();
            c.Skins ??= new List<Skin>();
            c.Name ??= c.Id;
            c.Sprite ??= "";
            if (c.Cost < 0)
            {
                log.Error($"{source}: character '{c.Id}' has a negative cost {c.Cost}; using 0");
                c.Cost = 0;
            }
            Characters[i] = c;
        }
        if (!seen.Contains(DefaultCharacterId))
        {
            log.Error($"{source}: no character with id \"{DefaultCharacterId}\"; adding a plain one");
            Characters.Insert(0, new Character
            {
                Id = DefaultCharacterId, Name = "Default", Materials = Array.Empty<string>(),
                Colors = Array.Empty<Color>(), Skins = new List<Skin>(), Sprite = "", Category = Category.Common,
            });
        }
    }
}
