/*
 * Drives template building from JSON text held in memory, using a temporary content folder and the
 * headless runtime its host provides. One test parses the text, builds it and checks that a
 * referenced shipped template is pulled in from the folder. The other strips components between
 * Build and Scene.Add, the only window in which StripComponents is accepted here, then steps a
 * frame to see whether hooks ran.
 */
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Content;

/// <summary>Templates that are not content files (a level a player made), and building a template
/// only to look at it.</summary>
public class TemplateTextTests
{
    /// <summary>
    /// Both tests use this text. Its second child is only a reference, so Prefabs/Part must be
    /// written to the folder before the template is built.
    /// </summary>
    private const string Level = """
        { "name": "Made", "children": [
            { "name": "Box", "components": [ { "type": "MeshRenderer" }, { "type": "HookTrace" } ] },
            { "template": "Prefabs/Part", "name": "Part" } ] }
        """;

    [Fact]
    public void Text_is_read_like_a_content_file_and_the_shipped_templates_it_names_come_from_content()
    {
        using var folder = new ContentFolder();
        folder.Template("Prefabs/Part", """{ "name": "Part", "components": [ { "type": "MeshRenderer" } ] }""");

        var template = folder.Content.ParseTemplate(Level, "Custom/Made", out var error);
        Assert.Equal("", error);
        var built = template!.Build(folder.Host.Runtime);
        Assert.Equal(["Box", "Part"], built.Transform.Children.Select(c => c.Name));
        Assert.NotNull(built.Transform.Find("Part")!.GameObject.GetComponent<MeshRenderer>());
        Assert.Null(folder.Content.LoadTemplate("Custom/Made"));   // never cached as a content file

        // Broken JSON gives null and a reason through the out parameter instead of throwing.
        Assert.Null(folder.Content.ParseTemplate("{ \"name\": ", "Custom/Broken", out error));
        Assert.StartsWith("it is not a template", error);
    }

    [Fact]
    public void Components_stripped_before_placing_never_run_a_hook_and_a_placed_object_refuses()
    {
        using var folder = new ContentFolder();
        folder.Template("Prefabs/Part", """{ "name": "Part" }""");
        var built = folder.Content.ParseTemplate(Level, "Custom/Made", out _)!.Build(folder.Host.Runtime);

        // Hooks would record into this list, so it has to be in place before the object enters the
        // scene.
        var trace = HookTrace.Trace.Value = new List<string>();
        // The predicate reaches down into children: the one match sits on Box, not on the root.
        // The return value is the number removed.
        Assert.Equal(1, built.StripComponents(c => c is HookTrace));
        folder.Host.Scene.Add(built);
        folder.Host.Step();
        Assert.Empty(trace);

        var box = built.Transform.Find("Box")!.GameObject;
        Assert.Null(box.GetComponent<HookTrace>());
        Assert.NotNull(box.GetComponent<MeshRenderer>());
        // The object has been in the scene since Add, so even a predicate that matches everything
        // must throw.
        Assert.Throws<InvalidOperationException>(() => built.StripComponents(_ => true));
    }
}
