using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Editor;

/// <summary>
/// Builds the editor's scene in a runtime of its own (the game itself is not running there): a
/// camera, the light, the level's view, the tools and the panel, over the player's folder of levels.
/// With a file name the level of that name (or a level file's path) is opened.
/// </summary>
public static class EditorBoot
{
    public static EditorSession Start(Runtime runtime, ILevelVerifier? verifier, Func<string, Task>? testPlay, string? open = null)
    {
        runtime.Content.RegisterAssembly(typeof(EditorBoot).Assembly);
        var scene = runtime.Scene;
        var palette = runtime.Content.LoadDataOrDefault<EditorPalette>(EditorPalette.Address);
        var themes = runtime.Content.LoadDataOrDefault<ThemeConfig>("Data/ThemeConfig");

        var lightObject = scene.CreateObject("Light");
        var lighting = lightObject.AddComponent<SceneLighting>();
        lighting.lightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.12f));
        // An editing view: soft blob shadows under things instead of the sun's shadow map, whose
        // depth pass draws every object again and would hold a big level under 60 frames a second.
        lighting.shadows = false;

        var cameraObject = scene.CreateObject("Editor Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.farClip = 400f;

        var root = scene.CreateObject("Editor");
        var store = new CustomLevelStore(runtime.Files, runtime.Log);
        var editor = new LevelEditor(palette);
        var session = root.AddComponent<EditorSession>();
        session.Init(editor, store);
        session.Verifier = verifier;
        session.TestPlay = testPlay;

        var preview = scene.CreateObject("Level view", root.Transform).AddComponent<EditorPreview>();
        preview.Editor = editor;
        preview.Themes = themes;
        preview.Lighting = lighting;

        var panel = root.AddComponent<EditorPanel>();
        var tools = root.AddComponent<EditorTools>();
        var rig = cameraObject.AddComponent<EditorCameraRig>();
        panel.Session = session;
        panel.Tools = tools;
        tools.Session = session;
        tools.Panel = panel;
        tools.Preview = preview;
        tools.Camera = camera;
        rig.Camera = camera;
        rig.Editor = editor;
        rig.PointerOverPanel = () => panel.PointerOver;
        panel.Build(palette);

        if (open is not null) OpenFile(session, store, open);
        else session.New();
        if (editor.Document.PlayerPoint(0) is { } spot) rig.FrameStage(LevelDocument.Position(spot));
        return session;
    }

    private static void OpenFile(EditorSession session, CustomLevelStore store, string open)
    {
        if (CustomLevelStore.NameProblem(open) is null) { session.Open(open); return; }
        // A path to a level file (a shipped level to start from, say): read it, keep it under a free name.
        try
        {
            var problem = CustomLevelCheck.Problem(File.ReadAllText(open), out var document);
            if (document is null || problem is not null) { session.Say($"{Path.GetFileName(open)} can't be opened: {problem}"); session.New(); return; }
            var name = Path.GetFileName(open).Replace(CustomLevelStore.LevelSuffix, "");
            document.Name = CustomLevelStore.NameProblem(name) is null ? name : "Copy of " + name.Replace("Level", "level ");
            if (CustomLevelStore.NameProblem(document.Name) is not null) document.Name = "My level";
            session.Editor.Open(document);
            session.Say($"Opened {Path.GetFileName(open)} as '{document.Name}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Say($"{Path.GetFileName(open)} can't be opened: {e.Message}");
            session.New();
        }
    }
}
