using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Tests.Content;

/// <summary>
/// Reads the shipped canvas as laid out for one window size and collects what is wrong with it: named
/// widgets off the window, named widgets that overlap, texts that do not fit their boxes, widgets under
/// the advert banner or over the hero and the hostiles. Widget names are paths from the canvas root
/// ("Win/Title"); a path ending in "*" stands for each active child of the object before it, one
/// starting with "?" for a widget that shows only sometimes.
/// </summary>
internal sealed class ScreenLayout
{
    private readonly GameHost _game;
    private readonly GameObject _canvas;

    public ScreenLayout(GameHost game)
    {
        _game = game;
        _canvas = game.Game.uiController!.GameObject;
    }

    public List<string> Problems { get; } = new();
    private int Width => _game.Host.Options.ScreenWidth;
    private int Height => _game.Host.Options.ScreenHeight;
    private string Size => $"{Width}x{Height}";
    private UISystem Ui => _game.Host.Runtime.UI();

    /// <summary>The active widgets a list of paths names, each with its path.</summary>
    public List<(string Name, GameObject Obj)> Widgets(IEnumerable<string> paths, bool required = true)
    {
        var found = new List<(string, GameObject)>();
        foreach (var named in paths)
        {
            // "?" before a name: a widget that shows only sometimes, checked when it shows.
            bool optional = named.StartsWith('?');
            var path = optional ? named[1..] : named;
            bool each = path.EndsWith("/*", StringComparison.Ordinal);
            var obj = Find(each ? path[..^2] : path);
            if (obj is null || !obj.ActiveInHierarchy)
            {
                if (required && !optional) Problems.Add($"{Size}: {path} is not on screen");
                continue;
            }
            if (!each) { found.Add((path, obj)); continue; }
            foreach (var child in obj.Transform.Children.Select(t => t.GameObject).Where(c => c.ActiveSelf))
                found.Add(($"{path[..^2]}/{child.Name}", child));
        }
        return found;
    }

    private GameObject? Find(string path)
    {
        var at = _canvas.Transform;
        foreach (var name in path.Split('/'))
        {
            at = at.Children.FirstOrDefault(c => c.GameObject.Name == name);
            if (at is null) return null;
        }
        return at.GameObject;
    }

    public ScreenRect RectOf(GameObject obj) => Ui.ScreenRectOf(obj);

    /// <summary>Every named widget lies inside the window.</summary>
    public ScreenLayout OnScreen(params string[] paths)
    {
        foreach (var (name, obj) in Widgets(paths))
        {
            var r = RectOf(obj);
            if (r.X < -1 || r.Y < -1 || r.XMax > Width + 1 || r.YMax > Height + 1)
                Problems.Add($"{Size}: {name} at {Show(r)} leaves the window");
        }
        return this;
    }

    /// <summary>No two of the named widgets overlap (also the ones that show only sometimes, when shown).</summary>
    public ScreenLayout Apart(params string[] paths)
    {
        var widgets = Widgets(paths, required: false);
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var a = RectOf(widgets[i].Obj);
                var b = RectOf(widgets[j].Obj);
                if (Overlap(a, b))
                    Problems.Add($"{Size}: {widgets[i].Name} {Show(a)} overlaps {widgets[j].Name} {Show(b)}");
            }
        return this;
    }

    /// <summary>Every named widget lies within the container (a button drawn half over a panel's edge),
    /// at least <paramref name="margin"/> pixels in from its edges (clear of a drawn border).</summary>
    public ScreenLayout Inside(string container, string[] paths, float margin = 0)
    {
        var box = RectOf(Widgets(new[] { container })[0].Obj);
        float slack = 1 - margin;
        foreach (var (name, obj) in Widgets(paths, required: false))
        {
            var r = RectOf(obj);
            if (r.X < box.X - slack || r.Y < box.Y - slack || r.XMax > box.XMax + slack || r.YMax > box.YMax + slack)
                Problems.Add($"{Size}: {name} at {Show(r)} sticks out of {container} {Show(box)}");
        }
        return this;
    }

    /// <summary>The named widgets stay clear of the advert banner along the bottom.</summary>
    public ScreenLayout ClearOfBanner(params string[] paths)
    {
        var banner = _game.Host.Scene.FindObjectsOfType<Canvas>().Select(c => c.GameObject)
            .SelectMany(g => g.GetComponentsInChildren<UIRect>()).Select(r => r.GameObject)
            .FirstOrDefault(g => g.Name == "Banner" && g.ActiveInHierarchy);
        if (banner is null) return this;
        var b = RectOf(banner);
        foreach (var (name, obj) in Widgets(paths, required: false))
            if (Overlap(RectOf(obj), b)) Problems.Add($"{Size}: {name} {Show(RectOf(obj))} is under the advert banner {Show(b)}");
        return this;
    }

    /// <summary>Every active text under the named widgets fits its box, on one line where it is meant to.</summary>
    public ScreenLayout TextsFit(params string[] paths)
    {
        foreach (var (name, obj) in Widgets(paths, required: false))
            foreach (var text in obj.GetComponentsInChildren<UIText>())
            {
                if (!text.IsActiveAndEnabled || text.Text.Length == 0) continue;
                var local = Ui.LocalRectOf(text.GameObject);
                var block = text.LayoutIn(local.Width, local.Height);
                if (block.Width > local.Width * 1.02f || block.Height > local.Height * 1.02f)
                    Problems.Add($"{Size}: \"{text.Text}\" ({block.Width:F0} x {block.Height:F0}) does not fit {name}/{text.GameObject.Name} ({local.Width:F0} x {local.Height:F0})");
            }
        return this;
    }

    /// <summary>The named widgets cover neither the hero nor any standing character of the stage.</summary>
    public ScreenLayout ClearOfCharacters(Level level, params string[] paths)
    {
        var camera = Camera.Main(_game.Host.Scene)!;
        var figures = new List<(string, ScreenRect)>();
        if (level.Player is { } hero) figures.Add(("the hero", Figure(camera, hero.Transform.Position)));
        foreach (var e in level.Enemies.Where(e => e.Health > 0 && !e.IsDestroyed))
            figures.Add((e.Name, Figure(camera, e.Transform.Position)));
        foreach (var (name, obj) in Widgets(paths, required: false))
            foreach (var (who, box) in figures)
                if (Overlap(RectOf(obj), box)) Problems.Add($"{Size}: {name} {Show(RectOf(obj))} covers {who} {Show(box)}");
        return this;
    }

    /// <summary>Where a standing figure (1.7 m tall, 0.8 m wide) shows on the screen.</summary>
    private ScreenRect Figure(Camera camera, Vector3 feet)
    {
        var a = camera.WorldToScreenPoint(feet + new Vector3(-0.4f, 0, 0), Width, Height);
        var b = camera.WorldToScreenPoint(feet + new Vector3(0.4f, 1.7f, 0), Width, Height);
        return ScreenRect.FromCorners(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0 &&
        a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;

    private static string Show(ScreenRect r) => $"[{r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0}]";
}
