/*
 * Checks templates that contain other templates: instances with their own pose, overrides and
 * additions, variants whose root is itself an instance, and nested names that cannot be resolved.
 * The constructor writes the shared Prefabs/Minion file before each test; a test then adds its own
 * files, builds one and walks the resulting tree. Ids are scoped to the file that declares them,
 * so much of the checking is about which instance a reference ends up in.
 */
using System.Numerics;

namespace Tolvane.Engine.Tests.Content;

public class NestedTemplateTests : IDisposable
{
    private readonly ContentFolder _content = new();
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The root and the hat both carry a Gadget, with counts 1 and 10, so an override that lands on
    /// the wrong object shows in the numbers.
    /// </summary>
    public NestedTemplateTests()
    {
        // A minion whose own references stay inside its own file.
        _content.Template("Prefabs/Minion", """
        { "name": "Minion", "tag": "Enemy", "id": "self",
          "components": [ { "type": "Gadget", "count": 1, "title": "minion", "speed": 3 },
                          { "type": "Pointer", "target": { "ref": "hat" } } ],
          "children": [ { "name": "Body", "children": [ { "name": "Hat", "id": "hat", "components": [ { "type": "Gadget", "count": 10 } ] } ] } ] }
        """);
    }

    [Fact]
    public void Instances_take_their_pose_and_overrides_and_keep_their_own_references()
    {
        // Keys under "overrides" are child paths inside the instance, and "" is its root. Within
        // an entry a component type name sets fields on a component that exists, while
        // "components" and "children" add new ones. Both spellings of the minion's address lead to
        // the same template.
        _content.Template("Levels/Level1", """
        { "name": "Level1",
          "components": [ { "type": "Pointer", "target": { "ref": "a" }, "gadget": { "ref": "b" }, "deep": { "ref": "a/Body/Hat" } } ],
          "children": [
            { "template": "Prefabs/Minion", "id": "a", "name": "Minion A", "position": [1, 0, 4],
              "overrides": { "": { "Gadget": { "count": 5 } }, "Body/Hat": { "active": false, "Gadget": { "title": "no hat" } },
                             "Body": { "components": [ { "type": "Pointer", "target": { "ref": "b" } } ], "children": [ { "name": "Tail" } ] } } },
            { "template": "Assets/Prefabs/Minion.prefab", "id": "b", "scale": [1, 2, 1],
              "components": [ { "type": "HookTrace", "label": "extra" } ],
              "children": [ { "name": "Flag" } ] }
          ] }
        """);

        var level = _content.Build("Levels/Level1");
        var a = level.Transform.GetChild(0).GameObject;
        var b = level.Transform.GetChild(1).GameObject;
        var aHat = a.Transform.Find("Body")!.Find("Hat")!.GameObject;

        Assert.Equal("", _content.ProblemText);
        // Name and position come from the instance entry, while the tag, which the entry does not
        // give, comes from the minion file.
        Assert.Equal(("Minion A", "Enemy", new Vector3(1, 0, 4)), (a.Name, a.Tag, a.Transform.LocalPosition));
        // The override names only count, so title and speed keep what the minion file says.
        Assert.Equal((5, "minion", 3f), (a.GetComponent<Gadget>()!.count, a.GetComponent<Gadget>()!.title, a.GetComponent<Gadget>()!.speed));
        Assert.Equal((false, "no hat", 10), (aHat.ActiveSelf, aHat.GetComponent<Gadget>()!.title, aHat.GetComponent<Gadget>()!.count));
        Assert.Same(aHat, a.GetComponent<Pointer>()!.target); // the minion's own "hat" id, in its own instance
        var aBody = a.Transform.Find("Body")!;
        Assert.Same(b, aBody.GameObject.GetComponent<Pointer>()!.target); // added by the override, with this file's ids
        Assert.NotNull(aBody.Find("Tail"));
        // The second instance still has count 1, so the overrides of the first changed neither the
        // template nor its sibling.
        Assert.Equal(("Minion", 1, new Vector3(1, 2, 1)), (b.Name, b.GetComponent<Gadget>()!.count, b.Transform.LocalScale));
        Assert.NotNull(b.GetComponent<HookTrace>());
        Assert.NotNull(b.Transform.Find("Flag"));
        var levelPointer = level.GetComponent<Pointer>()!;
        // The same kind of ref gives an object or a component depending on the type of the field:
        // "b" in a Gadget field becomes the Gadget on that instance's root.
        Assert.Equal((a, b.GetComponent<Gadget>()), (levelPointer.target, levelPointer.gadget));
        // "a/Body/Hat" starts at an id of this file and goes on by child names, which is how a
        // level reaches into an instance without knowing its inner ids.
        Assert.Same(aHat.Transform, levelPointer.deep);
    }

    [Fact]
    public void A_variant_file_is_an_instance_at_its_root()
    {
        _content.Template("Prefabs/Boss", """{ "template": "Prefabs/Minion", "name": "Boss", "scale": 2, "overrides": { "": { "Gadget": { "count": 50 } } } }""");

        var boss = _content.Build("Prefabs/Boss");

        // A single number as scale applies to all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(("Boss", 50, new Vector3(2)), (boss.Name, boss.GetComponent<Gadget>()!.count, boss.Transform.LocalScale));
        Assert.NotNull(boss.Transform.Find("Body")!.Find("Hat"));
    }

    [Fact]
    public void Missing_or_self_containing_nested_templates_are_logged_and_left_out()
    {
        _content.Template("Prefabs/Loop", """{ "name": "Loop", "children": [ { "template": "Prefabs/Loop" }, { "name": "Kept" } ] }""");
        _content.Template("Levels/Holes", """
        { "children": [
            { "template": "Prefabs/Ghost", "id": "ghost" },
            { "template": "Prefabs/Minion", "overrides": { "Body/Nope": { "active": false }, "Body": { "Pointer": { "target": null } } } },
            { "template": "Prefabs/Loop" } ],
          "components": [ { "type": "Pointer", "target": { "ref": "ghost" } } ] }
        """);

        var holes = _content.Build("Levels/Holes");

        // Ghost is dropped, which leaves two of the three children. The minion stays although both
        // of its overrides fail.
        Assert.Equal(["Minion", "Loop"], holes.Transform.Children.Select(c => c.Name));
        // Loop itself is built once; only its inner mention of itself is cut, and the sibling
        // after it survives.
        Assert.Equal(["Kept"], holes.Transform.GetChild(1).Children.Select(c => c.Name));
        // The id "ghost" belongs to a child that was left out, so the reference finds nothing and
        // the field stays null.
        Assert.Null(holes.GetComponent<Pointer>()!.target);
        var errors = _content.ErrorText;
        Assert.Contains("template Prefabs/Ghost is missing: no file", errors);
        Assert.Contains("names template 'Prefabs/Ghost', which could not be loaded", errors);
        Assert.Contains("'Body' has no child 'Nope'", errors);
        // The minion's Pointer sits on its root, not on Body, so this override has no component to
        // act on.
        Assert.Contains("'Body' has no Pointer component", errors);
        Assert.Contains("template 'Prefabs/Loop' contains itself", errors);
        Assert.Equal(2, errors.Split('\n').Count(l => l.Contains("Prefabs/Ghost"))); // the missing file, and where it is named
    }

    [Fact]
    public void A_template_field_may_name_its_own_template()
    {
        _content.Template("Prefabs/Spawner", """{ "components": [ { "type": "Gadget", "spawn": "Prefabs/Spawner" } ] }""");

        var template = _content.Content.LoadTemplate("Prefabs/Spawner");
        var spawned = template!.Build(_content.Host.Runtime).GetComponent<Gadget>()!.spawn;

        // A template field holds the template rather than a built copy, so naming itself causes no
        // recursion, unlike a child entry that names its own file.
        Assert.Same(template, spawned);
        Assert.Empty(_content.Log.Errors);
    }
}
