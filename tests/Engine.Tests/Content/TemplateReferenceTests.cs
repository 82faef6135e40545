/*
 * Checks how "ref" entries in a template become live references, and when in an object's life they
 * are set. Build creates a detached tree with its fields and references filled in; Awake and
 * OnEnable run only once the scene takes the tree in. The tests therefore look at objects both
 * before and after Scene.Add, using the flags that Pointer records in Awake and the list in
 * HookTrace. References that cannot be resolved leave their field null and are logged.
 */
namespace Tolvane.Engine.Tests.Content;

public class TemplateReferenceTests : IDisposable
{
    private readonly ContentFolder _content = new();
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Shows each form of reference: the id of an object, the id of a component ("armPointer"), an
    /// object id with a "component" type, and an id followed by child names ("arm/Hand/Finger").
    /// The type of the receiving field decides what a plain object id turns into.
    /// </summary>
    private const string Rig = """
    {
      "name": "Rig", "id": "rig",
      "components": [ {
        "type": "Pointer",
        "target": { "ref": "arm" },
        "targetTransform": { "ref": "arm" },
        "gadget": { "ref": "hand" },
        "anyComponent": { "ref": "arm", "component": "Pointer" },
        "peers": [ { "ref": "armPointer" }, { "ref": "rig" } ],
        "deep": { "ref": "arm/Hand/Finger" }
      } ],
      "children": [
        { "name": "Arm", "id": "arm",
          "components": [ { "type": "Pointer", "id": "armPointer", "gadget": { "ref": "hand" } } ],
          "children": [ { "name": "Hand", "id": "hand",
            "components": [ { "type": "Gadget", "count": 3 } ],
            "children": [ { "name": "Finger" } ] } ] }
      ]
    }
    """;

    [Fact]
    public void References_point_at_objects_transforms_and_components_of_the_same_build()
    {
        _content.Template("Prefabs/Rig", Rig);

        var rig = _content.Build("Prefabs/Rig");
        var arm = rig.Transform.Find("Arm")!.GameObject;
        var hand = arm.Transform.Find("Hand")!.GameObject;
        var p = rig.GetComponent<Pointer>()!;

        Assert.Equal("", _content.ProblemText);
        Assert.Same(arm, p.target);
        Assert.Same(arm.Transform, p.targetTransform);
        Assert.Same(hand.GetComponent<Gadget>(), p.gadget);
        Assert.Same(arm.GetComponent<Pointer>(), p.anyComponent);
        // The first peer is named by its component id, the second by the id of its object, from
        // which the Pointer is taken because the list holds Pointers. File order is kept.
        Assert.Equal([arm.GetComponent<Pointer>()!, p], p.peers);
        Assert.Same(hand.Transform.Find("Finger"), p.deep);
        // A second build points into its own objects, never into the first one's.
        var again = _content.Content.LoadTemplate("Prefabs/Rig")!.Build(_content.Host.Runtime);
        Assert.NotSame(p.target, again.GetComponent<Pointer>()!.target);
        Assert.Same(again.Transform.Find("Arm")!.GameObject, again.GetComponent<Pointer>()!.target);
    }

    [Fact]
    public void The_tree_is_unborn_until_the_scene_adds_it_and_then_hooks_see_every_field_set()
    {
        _content.Template("Prefabs/Rig", Rig);
        // The list must be in place before the scene runs any hook, since HookTrace records
        // nothing while it is null.
        HookTrace.Trace.Value = new List<string>();
        _content.Template("Prefabs/Traced", """
        { "name": "Top", "components": [ { "type": "HookTrace", "label": "top" } ],
          "children": [ { "name": "Child", "components": [ { "type": "HookTrace", "label": "child" } ] } ] }
        """);

        var rig = _content.Build("Prefabs/Rig");
        var armPointer = rig.Transform.Find("Arm")!.GameObject.GetComponent<Pointer>()!;
        Assert.Null(rig.Scene);
        // The reference is already set here, but the flag is written by Awake, which has not run
        // on a tree outside a scene.
        Assert.False(armPointer.SawGadgetFieldsInAwake);

        _content.Host.Scene.Add(rig);
        _content.Host.Scene.Instantiate(_content.Content.LoadTemplate("Prefabs/Traced")!);

        Assert.True(rig.GetComponent<Pointer>()!.SawTargetInAwake);
        // The gadget sits on Hand, a child of this object. Its count of 3 is visible in the
        // parent's Awake only because the whole tree gets its fields before the first hook.
        Assert.True(armPointer.SawGadgetFieldsInAwake);
        // A parent finishes both Awake and OnEnable before its child starts.
        Assert.Equal(["top.Awake", "top.OnEnable", "child.Awake", "child.OnEnable"], HookTrace.Trace.Value);
    }

    [Fact]
    public void A_missing_reference_or_component_is_logged_and_skipped_and_the_rest_still_builds()
    {
        // Three references fail for different reasons: an unknown id, an object without the wanted
        // component and a path with no such child. The fourth uses the same id "plain" and
        // succeeds, because an object always has a transform.
        _content.Template("Prefabs/Broken", """
        { "name": "Broken",
          "components": [
            { "type": "Pointer", "target": { "ref": "nobody" }, "gadget": { "ref": "plain" }, "deep": { "ref": "plain/Nope" },
              "targetTransform": { "ref": "plain" } },
            { "type": "Gadget", "count": 5 } ],
          "children": [ { "name": "Plain", "id": "plain" } ] }
        """);
        var template = _content.Content.LoadTemplate("Prefabs/Broken")!;

        var obj = template.Build(_content.Host.Runtime);
        template.Build(_content.Host.Runtime);
        _content.Host.Scene.Add(obj);
        // Running two frames shows that the object works with its null fields; an error logged
        // here would break the count of 3 below.
        _content.Host.Step(2);

        var p = obj.GetComponent<Pointer>()!;
        Assert.Equal((null, null, null), (p.target, p.gadget, p.deep));
        Assert.Same(obj.Transform.Find("Plain"), p.targetTransform);
        Assert.Equal(5, obj.GetComponent<Gadget>()!.count);
        var errors = _content.ErrorText;
        Assert.Contains("no object or component in this file has the id 'nobody'", errors);
        Assert.Contains("object 'Plain' (\"plain\") has no Gadget component", errors);
        Assert.Contains("'Plain' has no child 'Nope'", errors);
        Assert.Equal(3, _content.Log.Errors.Count()); // each problem once, not once per build
        Assert.All(_content.Log.Errors, e => Assert.Contains("Prefabs/Broken.prefab.json", e.Message));
    }
}
