using System.Numerics;
using Tolvane.Editor;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// On the world map: "MY LEVELS", the levels the player made that the bot has verified (only those
/// can be played; one that cannot be opened says why), and "CREATE", which opens the level editor.
/// Built in code under the map's own canvas, in the game's kit.
/// </summary>
public sealed class CustomLevelsPanel : Component
{
    private GameObject? _list;

    protected override void Start()
    {
        var openEditor = GameRunOptions.Of(Runtime).OpenEditor;
        // In the panel's own bottom margin, under the last row of levels, so they keep to the panel at every window shape.
        var row = Transform.Find("Panel") ?? Transform;
        if (row == Transform) Log.Warning("the level map has no Panel: MY LEVELS and CREATE sit at the bottom of the screen");
        Button(row, "MY LEVELS", new Vector2(openEditor is null ? 0 : -215, 90), new Vector2(400, 104), "button_purple", ToggleList, fontSize: 44);
        if (openEditor is not null) Button(row, "CREATE", new Vector2(215, 90), new Vector2(400, 104), "button_orange", () => openEditor(), fontSize: 44);
    }

    /// <summary>The names the list offers to play now: verified levels, by name.</summary>
    public IReadOnlyList<CustomLevelEntry> Entries() =>
        new CustomLevelStore(Runtime.Files, Log).List((text, key) => CustomLevelCheck.ReaderProblem(Runtime, text, key));

    public void ToggleList()
    {
        if (_list is not null)
        {
            Scene!.Destroy(_list);
            _list = null;
            return;
        }
        _list = Widget(Transform, "My levels", new Vector2(0.5f, 0.5f), new Vector2(960, 1300), Vector2.Zero);
        _list.AddComponent<UICanvasGroup>().Modal = true;
        Image(_list, "panel", Color.White);
        Label(Widget(_list.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, -80)), "MY LEVELS", 70, new Color(0.2f, 0.2f, 0.3f));
        var entries = Entries();
        float y = -200;
        foreach (var entry in entries.Take(8))
        {
            string name = entry.Name;
            string line = entry.Problem is not null ? entry.ProblemLine
                : entry.Verified ? $"{name}   par {entry.Par}" : $"{name}   (not verified yet)";
            var b = Button(_list.Transform, line, new Vector2(0, y), new Vector2(880, 110), entry.Verified ? "button_green" : "button_grey", () => Play(name), anchor: new Vector2(0.5f, 1f), fontSize: 40);
            b.Interactable = entry.Verified;
            y -= 130;
        }
        if (entries.Count == 0)
            Label(Widget(_list.Transform, "Empty", new Vector2(0.5f, 0.5f), new Vector2(860, 300), Vector2.Zero), "No levels of your own yet. Make one with CREATE, and let the bot verify it.", 44, new Color(0.2f, 0.2f, 0.3f));
        Button(_list.Transform, "CLOSE", new Vector2(0, 100), new Vector2(360, 110), "button_red", ToggleList, anchor: new Vector2(0.5f, 0f));
    }

    private void Play(string name)
    {
        var game = GameController.Instance;
        if (game is null || !game.PlayCustomLevel(name)) return;
        ToggleList();
        GetComponent<LevelSelectScreen>()?.OnClose();
    }

    private UIPushButton Button(Transform parent, string label, Vector2 position, Vector2 size, string sprite, Action act, Vector2? anchor = null, float fontSize = 52)
    {
        var obj = Widget(parent, label, anchor ?? new Vector2(0.5f, 0f), size, position);
        return KitWidgets.Button(Runtime, obj, size, label, sprite, act, fontSize, Color.White, new Vector2(30, 10)).Button;
    }

    private GameObject Widget(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position) =>
        KitWidgets.Widget(Scene!, parent, name, anchor, size, position);

    private void Image(GameObject obj, string sprite, Color color) => KitWidgets.Image(Runtime, obj, sprite, color);

    private static UIText Label(GameObject obj, string text, float size, Color color) => KitWidgets.Label(obj, text, size, color);
}
