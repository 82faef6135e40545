using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Desktop;

/// <summary>
/// The scene the window shows until the game's main scene is wired in: ground and sky, a stack of
/// blocks, two figures, an aim line, a wedge, a gas puff, a red block on the right (+x) and a blue
/// one on the left, and a button that knocks the stack over with confetti.
/// </summary>
public static class DemoScene
{
    public static void Build(Runtime runtime)
    {
        var scene = runtime.Scene;
        var lighting = scene.CreateObject("Scene Lighting").AddComponent<SceneLighting>();
        lighting.skyMaterial = new SkyMaterial(new Color(0.33f, 0.58f, 0.93f), new Color(0.86f, 0.93f, 1f));
        lighting.fogColor = new Color(0.86f, 0.93f, 1f);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 6.5f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0, 1f, 2.5f));
        cameraObject.AddComponent<Camera>().fieldOfView = 60f;

        Box(scene, "Ground", new Vector3(0, -0.25f, 4), new Vector3(12, 0.5f, 22), new Color(0.45f, 0.75f, 0.35f));
        Box(scene, "Marker+X", new Vector3(3.2f, 0.5f, 1.5f), Vector3.One, new Color(0.9f, 0.12f, 0.1f));
        Box(scene, "Marker-X", new Vector3(-3.2f, 0.5f, 1.5f), Vector3.One, new Color(0.1f, 0.25f, 0.95f));

        var blocks = new List<Transform>();
        var palette = new[] { new Color(0.95f, 0.7f, 0.25f), new Color(0.85f, 0.45f, 0.3f), new Color(0.95f, 0.85f, 0.55f) };
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 3; col++)
                blocks.Add(Box(scene, $"Block {row}-{col}", new Vector3((col - 1) * 0.85f, 0.4f + row * 0.8f, 5.5f), new Vector3(0.8f, 0.78f, 0.8f), palette[(row + col) % 3]).Transform);

        var hero = Figure(scene, "Hero", new Vector3(-1.4f, 0, 0.5f), new Color(0.95f, 0.8f, 0.6f), new Color(0.25f, 0.55f, 0.95f));
        var friend = Figure(scene, "Friend", new Vector3(1.6f, 0, 2.2f), new Color(0.75f, 0.55f, 0.4f), new Color(0.9f, 0.35f, 0.55f));
        friend.Transform.Rotate(new Vector3(0, -30, 0));
        hero.AddComponent<DemoSway>();
        friend.AddComponent<DemoSway>().phase = 1.3f;

        var aim = scene.CreateObject("Aim Line").AddComponent<LineRenderer>();
        aim.PositionCount = 2;
        aim.SetPosition(0, new Vector3(-1.4f, 0.3f, 0.9f));
        aim.SetPosition(1, new Vector3(-0.2f, 0.9f, 4.6f));
        aim.startWidth = 0.08f;
        aim.endWidth = 0.35f;
        aim.startColor = new Color(1f, 0.95f, 0.3f, 0.9f);
        aim.endColor = new Color(1f, 0.3f, 0.15f, 0.9f);

        var wedge = scene.CreateObject("Aim Wedge");
        wedge.Transform.Position = hero.Transform.Position;
        var mesh = wedge.AddComponent<MeshFilter>().Mesh;
        var forward = Vector3.Normalize(new Vector3(0.25f, 0, 1));
        mesh.Vertices = [new Vector3(0, 0.1f, 0), Turn(forward, -15) * 3f + new Vector3(0, 0.1f, 0), Turn(forward, 15) * 3f + new Vector3(0, 0.1f, 0)];
        mesh.Uv = [new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1)];
        mesh.Triangles = [0, 1, 2];
        var wedgeRenderer = wedge.AddComponent<MeshRenderer>();
        wedgeRenderer.mesh = MeshShape.Custom;
        wedgeRenderer.transparent = true;
        wedgeRenderer.material = new Material(new Color(1f, 1f, 1f, 0.35f), "Wedge");

        var puff = new GameObject("Gas Puff");
        puff.Transform.Position = hero.Transform.Position + new Vector3(0, 0.7f, -0.25f);
        var burst = puff.AddComponent<ParticleBurst>();
        burst.preset = "Effects/GasPuff";
        scene.Add(puff);
        puff.GetComponent<ParticleBurst>()!.settings.loop = true;

        // The aim arrow lies flat on the ground in front of the hero; a marker floats over the friend.
        var arrow = scene.CreateObject("Aim Arrow");
        arrow.Transform.Position = hero.Transform.Position + new Vector3(0, 0.03f, 0.3f);
        arrow.Transform.Rotation = Mathf.Euler(90, 14, 0);
        var arrowSprite = arrow.AddComponent<SpriteRenderer>();
        arrowSprite.size = new Vector2(0.35f, 1.6f);
        arrowSprite.sprite = new Sprite("arrow", "", 0, 0, 1, 1) { Pivot = new Vector2(0.5f, 0f) };
        arrowSprite.color = new Color(1f, 1f, 1f, 0.6f);
        var marker = scene.CreateObject("Friend Marker", friend.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        var markerSprite = marker.AddComponent<SpriteRenderer>();
        markerSprite.billboard = true;
        markerSprite.size = new Vector2(0.6f, 0.6f);
        markerSprite.sprite = runtime.UI().Sprites.LoadSprite("Sprites/emoji/emoji_help");

        // A close-up of the friend in a panel at the top right, drawn over the UI like a shop preview.
        var preview = scene.CreateObject("Friend Preview Camera");
        var facing = friend.Transform.Forward;
        var chest = friend.Transform.Position + new Vector3(0, 0.9f, 0);
        preview.Transform.Position = chest + facing * 2.6f + new Vector3(0, 0.3f, 0);
        preview.Transform.LookAt(chest);
        var previewCamera = preview.AddComponent<Camera>();
        previewCamera.isMain = false;
        previewCamera.overUI = true;
        previewCamera.fieldOfView = 40f;
        previewCamera.screenRect = PreviewRect;

        var sphere = Sphere(scene, "Blast Sphere", new Vector3(-1.4f, 0.8f, 1.2f), 0.6f, new Color(0.6f, 0.9f, 0.3f, 0.55f));
        var button = scene.CreateObject("Demo Button").AddComponent<DemoButton>();
        button.blocks = blocks;
        button.sphere = sphere.Transform;
        button.lighting = lighting;
        runtime.AddDrawPass(new DemoButtonPass(button));
    }

    /// <summary>The friend's close-up panel: fractions of the screen from its bottom-left corner.</summary>
    public static readonly Vector4 PreviewRect = new(0.66f, 0.78f, 0.31f, 0.2f);

    private static Vector3 Turn(Vector3 v, float degrees) => Vector3.Transform(v, Mathf.Euler(0, degrees, 0));

    private static GameObject Box(Scene scene, string name, Vector3 position, Vector3 size, Color color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.size = size;
        renderer.material = new Material(color, name);
        return obj;
    }

    private static GameObject Sphere(Scene scene, string name, Vector3 position, float diameter, Color color)
    {
        var obj = Box(scene, name, position, new Vector3(diameter), color);
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.mesh = MeshShape.Sphere;
        renderer.transparent = color.A < 1f;
        renderer.material!.emissionColor = new Color(0.1f, 0.2f, 0.05f, 0);
        return obj;
    }

    private static GameObject Figure(Scene scene, string name, Vector3 position, Color skin, Color clothes)
    {
        var body = new Material(clothes, name + " Body");
        var head = new Material(skin, name + " Head");
        var limbs = new Material(skin * 0.92f, name + " Limbs") { color = (skin * 0.92f).WithAlpha(1) };
        var legs = new Material(clothes * 0.7f, name + " Legs") { color = (clothes * 0.7f).WithAlpha(1) };
        var figure = FigureRenderer.BuildFigure(name, [body, head, limbs, limbs, legs, legs]);
        figure.GameObject.Transform.Position = position;
        scene.Add(figure.GameObject);
        return figure.GameObject;
    }
}
