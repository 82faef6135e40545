using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// A little piece of the current world behind a preview figure (the shop's, the level reward's):
/// the theme's ground under its feet and the props of its world behind it. Children named after
/// the themes' moods ("Meadow", "Desert", "Night") are shown only in their own theme; a child
/// named "Ground" takes the theme's ground colour. Set each time the preview is shown.
/// </summary>
public class ThemeBackdrop : Component
{
    protected override void OnEnable()
    {
        var themes = GameController.Instance?.themeManager;
        if (themes?.Config is not { } config) return;
        int index = themes.ThemeIndex;
        string mood = index < config.Lights.Count ? config.Lights[index].name : "";
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name == "Ground")
            {
                if (index < config.GroundColors.Count && child.GetComponent<MeshRenderer>() is { } ground)
                    ground.Material.color = config.GroundColors[index];
                continue;
            }
            if (config.Lights.Any(l => l.name == child.Name)) child.SetActive(child.Name == mood);
        }
    }
}
