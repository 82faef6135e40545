using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Content;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// The world a level's stages stand in: land that runs to the horizon a little below the stages
/// (their cliff sides drop to it, and what is knocked off lands on it), props scattered on it round
/// each stage, and small ones along the stages' edges so they do not end in a hard line. Props are
/// only to look at (no colliders) and are placed where no camera passes or looks through (see
/// <see cref="CameraPaths"/>); the same level is always dressed the same way.
/// </summary>
public class StageWorld : Component
{
    /// <summary>Props for the land round the stages.</summary>
    public IObjectTemplate[] props = Array.Empty<IObjectTemplate>();

    /// <summary>Small props along the side and far edges of each stage, on its floor.</summary>
    public IObjectTemplate[] rimProps = Array.Empty<IObjectTemplate>();

    public int propsPerStage = 14;
    public int rimPropsPerStage = 10;

    /// <summary>Metres from a stage's top down to the land.</summary>
    public float landDepth = 1.5f;

    /// <summary>How far from a stage's edge the props go, in metres.</summary>
    public float reach = 16f;

    /// <summary>Props kept this far apart, and this far from any stage's edge.</summary>
    public float spacing = 2.2f;

    /// <summary>How many props stood in a camera's way and were left out, in the last dressing.</summary>
    public int LeftOut { get; private set; }

    /// <summary>Colours the cliff sides of the level's floors and puts the theme's world round the level.</summary>
    public static void Dress(Level level, ThemeConfig.ThemeLight mood, Runtime runtime)
    {
        foreach (var floor in level.GetComponentsInChildren<Floor>())
            foreach (var renderer in floor.GetComponentsInChildren<MeshRenderer>())
                if (renderer.GameObject.Name == "Cliff") renderer.Material.color = mood.cliffColor;
        if (string.IsNullOrWhiteSpace(mood.world)) return;
        var template = runtime.Content.LoadTemplate(mood.world);
        if (template is null)
        {
            runtime.Log.Error($"the world '{mood.world}' of theme '{mood.name}' could not be loaded; the stages stand alone");
            return;
        }
        var root = level.Scene!.Instantiate(template, level.Transform);
        var world = root.GetComponent<StageWorld>();
        if (world is null)
        {
            runtime.Log.Error($"the world '{mood.world}' of theme '{mood.name}' has no StageWorld on its root; it is left bare");
            return;
        }
        world.Build(level, mood);
    }

    private readonly record struct Rect(float MinX, float MaxX, float MinZ, float MaxZ, float Top)
    {
        public bool Contains(float x, float z, float margin) =>
            x > MinX - margin && x < MaxX + margin && z > MinZ - margin && z < MaxZ + margin;
    }

    public void Build(Level level, ThemeConfig.ThemeLight mood)
    {
        var floors = level.GetComponentsInChildren<Floor>().Select(FloorRect).ToList();
        if (floors.Count == 0) return;
        PlaceLand(floors, mood.landColor);
        var paths = CameraPaths.Of(level, GameController.Instance?.cameraController);
        var random = new Random(StableSeed(level.GameObject.Name));
        var placed = new List<Vector3>();
        LeftOut = 0;
        foreach (var floor in floors)
        {
            if (rimProps.Length > 0)
                for (int i = 0; i < rimPropsPerStage; i++) TryPlace(rimProps, RimSpot(floor, random), random, paths, placed, 0.6f, 0.7f, 1.1f);
            if (props.Length == 0) continue;
            int wanted = propsPerStage, tries = propsPerStage * 6, made = 0;
            for (int t = 0; t < tries && made < wanted; t++)
            {
                var spot = LandSpot(floor, random);
                if (floors.Any(f => f.Contains(spot.X, spot.Z, spacing * 0.6f))) continue;
                if (TryPlace(props, spot, random, paths, placed, spacing, 0.85f, 1.3f)) made++;
            }
        }
    }

    private static Rect FloorRect(Floor floor)
    {
        var p = floor.Transform.Position;
        var s = floor.Transform.LossyScale;
        float hx = MathF.Abs(s.X) * 0.5f, hz = MathF.Abs(s.Z) * 0.5f;
        return new Rect(p.X - hx, p.X + hx, p.Z - hz, p.Z + hz, p.Y);
    }

    /// <summary>The land: one wide plane under the middle of the stages, a stage's cliff height below them.</summary>
    private void PlaceLand(List<Rect> floors, Color color)
    {
        var land = Transform.Find("Land");
        if (land is null) return;
        float x = floors.Average(f => (f.MinX + f.MaxX) * 0.5f), z = floors.Average(f => (f.MinZ + f.MaxZ) * 0.5f);
        land.Position = new Vector3(x, floors.Min(f => f.Top) - landDepth, z);
        if (land.GameObject.GetComponent<MeshRenderer>() is { } renderer) renderer.Material.color = color;
    }

    /// <summary>A point on the floor just inside its left, right or far edge.</summary>
    private static Vector3 RimSpot(Rect f, Random random)
    {
        const float inset = 0.25f;
        float u = (float)random.NextDouble();
        return random.Next(3) switch
        {
            0 => new Vector3(f.MinX + inset, f.Top, Lerp(f.MinZ + 1.5f, f.MaxZ - inset, u)),
            1 => new Vector3(f.MaxX - inset, f.Top, Lerp(f.MinZ + 1.5f, f.MaxZ - inset, u)),
            _ => new Vector3(Lerp(f.MinX + inset, f.MaxX - inset, u), f.Top, f.MaxZ - inset),
        };
    }

    /// <summary>A point on the land beside or beyond a stage (never between it and the camera behind it).</summary>
    private Vector3 LandSpot(Rect f, Random random)
    {
        float u = (float)random.NextDouble(), v = (float)random.NextDouble();
        float y = f.Top - landDepth;
        float out1 = spacing + u * reach;
        return random.Next(5) switch
        {
            0 or 1 => new Vector3(f.MinX - out1, y, Lerp(f.MinZ - 4f, f.MaxZ + reach * 0.5f, v)),
            2 or 3 => new Vector3(f.MaxX + out1, y, Lerp(f.MinZ - 4f, f.MaxZ + reach * 0.5f, v)),
            _ => new Vector3(Lerp(f.MinX - reach * 0.6f, f.MaxX + reach * 0.6f, v), y, f.MaxZ + out1),
        };
    }

    private bool TryPlace(IObjectTemplate[] from, Vector3 spot, Random random, CameraPaths paths, List<Vector3> placed, float apart, float minScale, float maxScale)
    {
        var template = from[random.Next(from.Length)];
        float yaw = (float)random.NextDouble() * 360f;
        float scale = Lerp(minScale, maxScale, (float)random.NextDouble());
        if (placed.Any(p => Vector2.DistanceSquared(new(p.X, p.Z), new(spot.X, spot.Z)) < apart * apart)) return false;
        var prop = Scene!.Instantiate(template, spot, Mathf.Euler(0, yaw, 0), Transform);
        prop.Transform.LocalScale = new Vector3(scale);
        var scenery = prop.GetComponent<Scenery>() ?? prop.AddComponent<Scenery>();
        if (scenery.InTheWayOf(paths) is not null)
        {
            Scene.Destroy(prop);
            LeftOut++;
            return false;
        }
        placed.Add(spot);
        return true;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The same number for the same name in every run (string hashes change from run to run).</summary>
    private static int StableSeed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }
}
