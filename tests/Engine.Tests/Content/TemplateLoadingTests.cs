/*
 * Checks the way from an address to a built object: normalising the address, reading and
 * validating the file, loading it at once or through the frame loop, listing a folder and
 * replacing the scene. Problems fall into groups that the tests keep apart: a bad address, an
 * unreadable file or an impossible number gives no template, while a bad part inside a sound file
 * is logged and skipped. The tests write files through ContentFolder and judge by the returned
 * value together with the log. Asynchronous loads finish only when Host.Step runs.
 */
using Tolvane.Engine.Content;

namespace Tolvane.Engine.Tests.Content;

public class TemplateLoadingTests : IDisposable
{
    private readonly ContentFolder _content = new();
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The cases cover a leading "Assets/" in either letter case, the endings ".prefab" and
    /// ".prefab.json", backslashes, doubled slashes and outer spaces. So " assets/Prefabs//Minion "
    /// becomes "Prefabs/Minion".
    /// </summary>
    [Theory]
    [InlineData("Assets/Levels/World-1/Level1.prefab", "Levels/World-1/Level1")]
    [InlineData("Levels/World-2/Level15", "Levels/World-2/Level15")]
    [InlineData("Prefabs\\Minion.prefab.json", "Prefabs/Minion")]
    [InlineData(" assets/Prefabs//Minion ", "Prefabs/Minion")]
    public void Addresses_map_to_files_under_the_content_folder(string address, string key)
    {
        // The error text is passed as the assertion message, so a failing case prints why the
        // address was refused.
        Assert.True(ContentAddress.TryNormalize(address, out var normalized, out var error), error);
        Assert.Equal(key, normalized);
        Assert.Equal(key + ".prefab.json", ContentAddress.FileOf(normalized));
    }

    [Theory]
    [InlineData("", "the address is empty")]
    [InlineData("../secrets", "may not step out of the content folder")]
    [InlineData("/etc/passwd", "not a rooted path")]
    [InlineData("Assets/", "names no file")]
    public void Bad_addresses_are_refused_with_a_reason(string address, string reason)
    {
        Assert.False(ContentAddress.TryNormalize(address, out _, out var error));
        Assert.Contains(reason, error);
        // LoadTemplate must refuse the same address without throwing: it returns null and logs the
        // reason that TryNormalize gave.
        Assert.Null(_content.Content.LoadTemplate(address));
        Assert.Contains(reason, _content.ErrorText);
    }

    [Theory]
    [InlineData(null, "is missing: no file")]
    [InlineData("{ \"name\": \"Cut", "is malformed")]
    [InlineData("[1, 2]", "holds an array of 2, not a template object")]
    [InlineData("", "is malformed")]
    [InlineData("null", "holds null, not a template object")]
    public void A_missing_or_malformed_file_gives_no_template_and_a_line_with_the_file_and_reason(string? text, string reason)
    {
        // Null writes no file, which is the missing case. The empty string does write one, and
        // that counts as malformed because empty text is not valid JSON.
        if (text is not null) _content.Template("Levels/Broken", text);

        var template = _content.Content.LoadTemplate("Levels/Broken");

        Assert.Null(template);
        var line = Assert.Single(_content.Log.Errors).Message;
        Assert.Contains("Levels/Broken", line);
        Assert.Contains(Path.Combine(_content.Root, "Levels/Broken.prefab.json"), line);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// The limits differ by field. 1e308 fits a double but not a float, whose largest value is
    /// about 3.4e38; 1e400 is beyond a double too. -2e7 and 5e6 fit a float but exceed the 1e6
    /// allowed for position and scale. The last case shows that overrides are checked as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Far", "children": [ { "name": "Minion", "position": [1e308, 0, 0] } ] }""", "Far/Minion.position[0]: 1e308 is too large")]
    [InlineData("""{ "name": "Far", "position": [0, 0, -2e7] }""", "Far.position[2]: -2e7 is farther than 1e6 from zero")]
    [InlineData("""{ "name": "Far", "scale": 5e6 }""", "Far.scale: 5e6 is farther than 1e6")]
    [InlineData("""{ "name": "Far", "components": [ { "type": "Gadget", "speed": 1e39 } ] }""", "Far.components[0](Gadget).speed: 1e39 is too large")]
    [InlineData("""{ "name": "Far", "components": [ { "type": "Gadget", "precise": 1e400 } ] }""", "Far.components[0](Gadget).precise: 1e400 is too large")]
    [InlineData("""{ "name": "Far", "children": [ { "template": "Prefabs/Crate", "overrides": { "Lid": { "position": [0, 3e6, 0] } } } ] }""", "Far/Prefabs/Crate.overrides.Lid.position[1]: 3e6 is farther")]
    public void A_number_no_level_could_hold_makes_the_whole_template_malformed_with_one_line_naming_file_and_field(string json, string reason)
    {
        _content.Template("Levels/Far", json);

        var template = _content.Content.LoadTemplate("Levels/Far");

        Assert.Null(template);
        // Exactly one line is allowed. The test never writes Prefabs/Crate, so a second line about
        // a missing nested template would fail that case.
        var line = Assert.Single(_content.Log.Errors).Message;
        Assert.Contains(Path.Combine(_content.Root, "Levels/Far.prefab.json"), line);
        Assert.Contains("is malformed", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Large_but_sound_numbers_still_load()
    {
        // These values sit just inside the limits: -1e6 is exactly the farthest position allowed,
        // and 3e38 is below the float maximum. As a component field, speed is not held to the 1e6
        // limit. The value of big is too large for an int but fits a long.
        _content.Template("Levels/Wide", """{ "name": "Wide", "position": [999999, 0, -1e6], "components": [ { "type": "Gadget", "speed": 3e38, "big": 9000000000000 } ] }""");

        var level = _content.Build("Levels/Wide");

        // A float holds whole numbers exactly up to 16,777,216, so 999999 can be compared without
        // a tolerance.
        Assert.Equal(999999f, level.Transform.Position.X);
        Assert.Equal(9_000_000_000_000L, level.GetComponent<Gadget>()!.big);
        Assert.Empty(_content.Log.Errors);
    }

    [Fact]
    public void Bad_parts_of_a_file_are_skipped_with_their_place_and_the_rest_builds()
    {
        // The good Gadget stands behind five faulty or partly faulty entries, so it is built only
        // if each failure is contained. The messages below count positions as in the file.
        _content.Template("Levels/Rough", """
        { "name": "Rough", "colour": "red", "position": "here",
          "components": [ { "type": "Wobbler" }, { "speed": 2 }, 5, { "type": "ThrowsOnCreate" },
                          { "type": "ThrowsOnSet", "value": 1 }, { "type": "Gadget", "count": 2, "enabled": false },
                          { "type": "Transform" } ],
          "children": [ "oops", { "name": "Fine", "id": "x" }, { "name": "Twin", "id": "x" } ] }
        """);

        var obj = _content.Build("Levels/Rough");

        var gadget = Assert.Single(obj.GetComponents<Gadget>());
        Assert.Equal((2, false), (gadget.count, gadget.Enabled));
        // The failing setter costs only its value, and the component stays. ThrowsOnCreate fails
        // in its constructor, so there is nothing to keep.
        Assert.NotNull(obj.GetComponent<ThrowsOnSet>());
        // The text child is dropped, but both objects with the id "x" are built; the clash is only
        // reported.
        Assert.Equal(["Fine", "Twin"], obj.Transform.Children.Select(c => c.Name));
        var errors = _content.ErrorText;
        Assert.Contains("Rough.position: expected an array of 3 numbers", errors);
        Assert.Contains("components[0](Wobbler): unknown component type 'Wobbler'", errors);
        Assert.Contains("components[1]: a component needs \"type\"", errors);
        Assert.Contains("components[2]: a component is an object", errors);
        Assert.Contains("ThrowsOnCreate could not be created: boom in constructor", errors);
        Assert.Contains("components[4](ThrowsOnSet).value: could not be set: value refused", errors);
        Assert.Contains("Rough/children[0]: a child is an object", errors);
        Assert.Contains("components[6](Transform): every object has its transform", errors);
        Assert.Contains("the id 'x' is already used at Rough/Fine", errors);
        Assert.Contains("unknown key \"colour\"", _content.WarningText);
    }

    [Fact]
    public void An_asynchronous_load_completes_in_the_frame_loop_with_the_template_or_none()
    {
        _content.Template("Levels/World-1/Level1", """{ "name": "Level1" }""");
        var found = _content.Content.LoadTemplateAsync("Assets/Levels/World-1/Level1.prefab");
        var missing = _content.Content.LoadTemplateAsync("Assets/Levels/World-9/Level99.prefab");
        var calls = new List<(string, bool, int)>();
        var mainThread = Environment.CurrentManagedThreadId;
        found.Completed += h => calls.Add((h.Address, h.Succeeded, Environment.CurrentManagedThreadId));
        missing.Completed += h => calls.Add((h.Address, h.Succeeded, Environment.CurrentManagedThreadId));

        // Completion belongs to the frame loop, so neither handle may finish before Step, however
        // fast the file is read.
        Assert.False(found.IsDone);
        _content.Host.Step();

        // Handles report the address as it was asked for, not its normalised form. The failed load
        // raises Completed too, and both calls arrive on the thread that ran Step.
        Assert.Equal([("Assets/Levels/World-1/Level1.prefab", true, mainThread), ("Assets/Levels/World-9/Level99.prefab", false, mainThread)], calls);
        Assert.Equal("Level1", found.Result!.Name);
        Assert.Null(missing.Result);
        Assert.Contains("Levels/World-9/Level99.prefab.json", missing.Error);
        Assert.Contains("template Levels/World-9/Level99 is missing", _content.ErrorText);
        // A handler attached after the end runs at once; one that throws is logged, not thrown.
        bool late = false;
        found.Completed += _ => late = true;
        found.Completed += _ => throw new InvalidOperationException("handler broke");
        Assert.True(late);
        Assert.Contains("handler broke", _content.ErrorText);
    }

    [Fact]
    public void A_step_sequence_can_await_a_load_and_instantiate_it()
    {
        _content.Template("Prefabs/Box", """{ "name": "Box", "components": [ { "type": "Gadget", "count": 4 } ] }""");
        GameObject? placed = null;
        // No thread has the id -1, so the comparison below fails if the sequence never got past
        // its await.
        int resumedOn = -1;
        // The sequence runs up to the await and pauses there, so placed is still null until the
        // first Step.
        _content.Host.Runtime.Tasks.Run(async () =>
        {
            var template = await _content.Content.LoadTemplateAsync("Prefabs/Box");
            resumedOn = Environment.CurrentManagedThreadId;
            placed = _content.Host.Scene.Instantiate(template!);
        });

        Assert.Null(placed);
        _content.Host.Step(); // the load completes in this frame and the sequence goes on right there
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        Assert.Same(_content.Host.Scene, placed!.Scene);
        Assert.Equal(4, placed.GetComponent<Gadget>()!.count);
    }

    [Fact]
    public void Every_template_file_of_a_folder_can_be_listed_by_address()
    {
        // The files are written out of order, so the expected list shows that the result is sorted
        // by address and not by creation.
        _content.Template("Levels/World-1/Level2", "{}");
        _content.Template("Levels/World-1/Level1", "{}");
        _content.Template("Prefabs/Minion", "{}");
        // A plain ".json" file is no template, so it must not show up in the listing or raise the
        // total of 3.
        _content.Write("Levels/notes.json", "{}");

        Assert.Equal(["Levels/World-1/Level1", "Levels/World-1/Level2"], _content.Content.FindTemplates("Levels"));
        Assert.Equal(3, _content.Content.FindTemplates().Count);
        // An unknown folder gives an empty list and not an exception.
        Assert.Empty(_content.Content.FindTemplates("Nowhere"));
    }

    [Fact]
    public void The_main_scene_file_becomes_the_scene()
    {
        _content.Template(ContentLibrary.MainScene, """{ "name": "Main", "children": [ { "name": "GameController" } ] }""");
        // This object must be gone after the load, because loading a scene replaces the roots and
        // does not add to them.
        _content.Host.Scene.CreateObject("Old");

        var root = _content.Content.LoadScene();

        Assert.Equal("Main", root!.Name);
        Assert.Equal(["Main"], _content.Host.Scene.Roots.Select(r => r.Name));
        Assert.NotNull(_content.Host.Scene.Find("GameController"));
        Assert.Null(_content.Content.LoadScene("Scenes/Nowhere"));
        Assert.Same(root, _content.Host.Scene.Roots[0].GameObject); // a failed scene load keeps the scene
    }
}
