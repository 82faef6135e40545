using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Physics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Editor;

/// <summary>
/// Shows the level being edited: the level's own template is built through the game's reader after
/// every change, and only what draws (and the colliders the mouse picks with) is kept, so nothing in
/// the view walks, falls or reacts to the game. Each placed object is found again by its id, for
/// picking and for the selection's highlight.
/// </summary>
public sealed class EditorPreview : Component
{
    private readonly Dictionary<GameObject, string> _idOf = new();
    private readonly Dictionary<string, GameObject> _objectOf = new(StringComparer.Ordinal);
    private GameObject? _built;
    private int _builtVersion = -1;

    public LevelEditor? Editor { get; set; }
    public ThemeConfig? Themes { get; set; }
    public SceneLighting? Lighting { get; set; }

    /// <summary>What the game's reader found wrong with the level at the last rebuild, or null.</summary>
    public string? Problem { get; private set; }

    public GameObject? ObjectOf(string id) => _objectOf.GetValueOrDefault(id);

    /// <summary>The placed object a collider belongs to: the nearest of its parents that is one.</summary>
    public string? IdOf(Transform? hit)
    {
        for (var t = hit; t is not null; t = t.Parent)
            if (_idOf.TryGetValue(t.GameObject, out var id)) return id;
        return null;
    }

    private readonly List<GameObject> _rings = new();

    protected override void LateUpdate()
    {
        if (Editor is null) return;
        if (Editor.Version != _builtVersion)
        {
            _builtVersion = Editor.Version;
            Rebuild(Editor.Document);
        }
        MarkSelection(Editor.Selection);
    }

    /// <summary>A gold ring on the ground under each selected object, following it while it is dragged.</summary>
    private void MarkSelection(IReadOnlyList<string> selection)
    {
        while (_rings.Count < selection.Count)
        {
            var ring = Scene!.CreateObject("Selection ring", Transform);
            var r = ring.AddComponent<MeshRenderer>();
            r.mesh = MeshShape.Cylinder;
            r.size = new Vector3(1.6f, 0.04f, 1.6f);
            r.Material.color = new Color(1f, 0.8f, 0.15f, 1f);
            r.Material.emissionColor = new Color(0.5f, 0.35f, 0f, 1f);
            _rings.Add(ring);
        }
        for (int i = 0; i < _rings.Count; i++)
        {
            var shown = i < selection.Count ? ObjectOf(selection[i]) : null;
            _rings[i].SetActive(shown is not null);
            if (shown is not null) _rings[i].Transform.Position = shown.Transform.Position with { Y = 0.03f };
        }
    }

    private void Rebuild(LevelDocument document)
    {
        if (_built is not null) Scene!.Destroy(_built);
        _built = null;
        _idOf.Clear();
        _objectOf.Clear();
        var template = Runtime.Content.ParseTemplate(document.ToJson(), "Custom/" + document.Name, out var error);
        Problem = template is null ? error : null;
        if (template is null) return;
        var root = template.Build(Runtime);
        root.StripComponents(c => !Keeps(c));
        Scene!.Add(root, Transform, keepWorldPose: false);
        _built = root;
        // Objects are found again by name; a file edited by hand may repeat one, and then the first wins.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var o in document.AllObjects) names.TryAdd(o["name"]?.GetValue<string>() ?? "", o["id"]?.GetValue<string>() ?? "");
        foreach (var stage in root.Transform.Children)
            foreach (var child in stage.Children)
                if (names.TryGetValue(child.Name, out var id) && id.Length > 0)
                {
                    _idOf[child.GameObject] = id;
                    _objectOf[id] = child.GameObject;
                    EnsurePickable(child.GameObject);
                }
        DrawPatrolPaths(document, root);
        if (Themes is not null)
        {
            var grounds = document.AllObjects.Where(o => LevelDocument.TemplateOf(o) == "Prefabs/Blocks/Floor")
                .Select(o => ObjectOf(o["id"]?.GetValue<string>() ?? "")).OfType<GameObject>()
                .SelectMany(g => g.GetComponentsInChildren<MeshRenderer>());
            ThemeManager.Apply(Themes, Math.Max(0, document.Theme), Lighting, grounds);
        }
    }

    /// <summary>A line from each walking character through its patrol stops, so a path reads at a glance.</summary>
    private void DrawPatrolPaths(LevelDocument document, GameObject root)
    {
        foreach (var walker in document.AllObjects)
        {
            var stops = document.PatrolStops(walker);
            if (stops.Count == 0) continue;
            var path = Scene!.CreateObject("Patrol path", root.Transform);
            var line = path.AddComponent<LineRenderer>();
            var points = new List<Vector3> { LevelDocument.Position(walker) };
            points.AddRange(stops.Select(LevelDocument.Position));
            line.positions = points.Select(p => p with { Y = 0.08f }).ToArray();
            line.startWidth = line.endWidth = 0.12f;
            line.startColor = line.endColor = new Color(1f, 0.85f, 0.2f, 0.9f);
        }
    }

    /// <summary>What the view keeps: drawing, posing and shapes to pick. Bodies go, so nothing moves.</summary>
    private static bool Keeps(Component c) => c is MeshRenderer or MeshFilter or FigureRenderer or SpriteRenderer or Animator
        or BoxCollider or SphereCollider or CapsuleCollider or SceneLighting or BlobShadow;

    /// <summary>Plain points (patrol stops) have no shape: they get a marker and a small one.</summary>
    private static void EnsurePickable(GameObject obj)
    {
        if (obj.GetComponentInChildren<Collider>() is not null) return;
        var marker = obj.AddComponent<MeshRenderer>();
        marker.mesh = MeshShape.Cylinder;
        marker.size = new Vector3(0.4f, 0.05f, 0.4f);
        marker.Material.color = new Color(1f, 0.85f, 0.2f);
        obj.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.3f, 0.6f);
    }
}
