/*
 * Checks how JSON values in a template become component fields and asset references. Each test
 * writes templates into its own ContentFolder, builds them through the headless runtime, then
 * reads both the resulting components and the collected log. A bad value or unknown name must not
 * stop the build: it leaves a logged problem and the field's default, while its neighbours are
 * still set. xUnit makes a new class instance for each case, so asset loaders and cached templates
 * do not carry over from one test to the next.
 */
using System.Numerics;

namespace Tolvane.Engine.Tests.Content;

public class TemplateValueTests : IDisposable
{
    private readonly ContentFolder _content = new();
    public void Dispose() => _content.Dispose();

    [Fact]
    public void Every_value_kind_is_set_by_its_camel_case_name()
    {
        // The loader answers only for addresses under Audio/ and returns null for others. It must
        // be registered before the build, which resolves the clip field.
        _content.Content.RegisterAssetLoader(path => path.StartsWith("Audio/") ? new FakeClip(path) : null);
        // The spawn field of Gadget refers to this template, so it has to exist by the time Gadget
        // is built.
        _content.Template("Prefabs/Puff", """{ "name": "Puff" }""");
        // The text also exercises leniency: a // comment, a trailing comma after the last field
        // and a $note key must all pass without a logged problem.
        _content.Template("Prefabs/Gadget", """
        {
          // designers may leave notes
          "name": "Gadget", "tag": "Toy", "active": false,
          "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [ {
            "type": "Gadget", "$note": "ignored",
            "count": 7, "big": 9000000000, "speed": 2.25, "precise": 0.125, "armed": true, "title": "Boom",
            "mood": "angry", "layers": "Ground, Enemies",
            "size2": [1, 2], "offset": { "x": 1, "z": -1 }, "extra": [1, 2, 3, 4],
            "turn": [0, 90, 0], "tint": "#FF000080",
            "numbers": [3, 1, 2], "words": ["a", "b"], "prices": { "hat": 5, "cap": 3 },
            "range": { "min": 0.5, "max": 1.5 },
            "patrol": { "label": "loop", "wait": { "max": 2 } },
            "clip": "Audio/Fart", "spawn": { "template": "Prefabs/Puff" },
            "maybe": 4, "hidden": 8, "included": 6, "power": 11,
          } ]
        }
        """);

        var obj = _content.Build("Prefabs/Gadget");
        var g = obj.GetComponent<Gadget>()!;

        Assert.Equal("", _content.ProblemText);
        Assert.Equal(("Gadget", "Toy", false), (obj.Name, obj.Tag, obj.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        // A turn of 90 degrees about Y carries +Z to +X. Comparing a rotated vector avoids
        // depending on the quaternion's sign.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, obj.Transform.LocalRotation));
        // 9000000000 is larger than an Int32 can hold, so big shows that 64-bit values are not
        // narrowed on the way.
        Assert.Equal((7, 9000000000L, 2.25f, 0.125, true, "Boom"), (g.count, g.big, g.speed, g.precise, g.armed, g.title));
        Assert.Equal(Mood.Angry, g.mood);
        Assert.Equal(Layers.Ground | Layers.Enemies, g.layers);
        // The object form of offset leaves out y, which reads as 0.
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 0, -1), new Vector4(1, 2, 3, 4)), (g.size2, g.offset, g.extra));
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, g.turn));
        // The last pair of hex digits is alpha: 80 hex is 128, so 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
        Assert.Equal([3, 1, 2], g.numbers);
        Assert.Equal(["a", "b"], g.words);
        Assert.Equal(new Dictionary<string, int> { ["hat"] = 5, ["cap"] = 3 }, g.prices);
        Assert.Equal((0.5f, 1.5f), (g.range.min, g.range.max));
        // Only max was written for the nested wait, so min stays at 0 instead of making the whole
        // value fail.
        Assert.Equal(("loop", 0f, 2f), (g.patrol!.label, g.patrol.wait.min, g.patrol.wait.max));
        Assert.Equal("Audio/Fart", g.clip!.Path);
        Assert.Equal("Puff", g.spawn!.Name);
        // The keys hidden, included and power reach members whose names start with a capital,
        // matched through their camel case form.
        Assert.Equal((4, 8f, 6, 11f), (g.maybe, g.Hidden, g.Included, g.Power));
    }

    /// <summary>
    /// Each row breaks one field and names the key and reason expected in the log. Text is not
    /// converted to a number ("7" is refused for count) and 1 does not stand for true. The clip row
    /// relies on no loader being registered in this test.
    /// </summary>
    [Theory]
    [InlineData("\"count\": 2.5", "count", "not a whole number")]
    [InlineData("\"count\": \"7\"", "count", "expected a number")]
    [InlineData("\"mood\": \"Sleepy\"", "mood", "'Sleepy' is not a Mood")]
    [InlineData("\"mood\": \"Calm, Angry\"", "mood", "not a set of flags")]
    [InlineData("\"offset\": [1, 2]", "offset", "expected 3 numbers")]
    [InlineData("\"tint\": \"#12345\"", "tint", "is not a colour")]
    [InlineData("\"armed\": 1", "armed", "expected true or false")]
    [InlineData("\"count\": 99999999999", "count", "does not fit in Int32")]
    [InlineData("\"range\": 3", "range", "cannot read a Range")]
    [InlineData("\"clip\": \"Audio/Fart\"", "clip", "no loader is registered for FakeClip")]
    [InlineData("\"spawn\": 5", "spawn", "a template field takes an address")]
    public void A_bad_value_is_logged_with_its_place_and_the_field_keeps_its_default(string field, string key, string reason)
    {
        // The raw string starts with two dollar signs, so only double braces insert the field and
        // single braces stay plain JSON.
        _content.Template("Prefabs/Bad", $$"""{ "components": [ { "type": "Gadget", "speed": 4, {{field}} } ] }""");

        var g = _content.Build("Prefabs/Bad").GetComponent<Gadget>()!;

        // Exactly one error is allowed, so a bad value must not set off follow-up errors. The
        // message has to give the file, the component's index and type, and the key.
        var error = Assert.Single(_content.Log.Errors).Message;
        Assert.Contains("Prefabs/Bad.prefab.json", error);
        Assert.Contains($"components[0](Gadget).{key}", error);
        Assert.Contains(reason, error);
        Assert.Equal(4f, g.speed); // the good fields of the same component are still set
        // These are the defaults of Gadget itself. In the rows that break one of these fields they
        // show that nothing half-read was stored.
        Assert.Equal((0, Mood.Calm, Color.White, false), (g.count, g.mood, g.tint, g.armed));
    }

    /// <summary>
    /// The four spellings must give the same value. Names ignore case, a comma or a bar may
    /// separate them, and a number is taken as the combined bits, so 5 equals Ground | Enemies.
    /// </summary>
    [Theory]
    [InlineData("\"Ground, Enemies\"")]
    [InlineData("\"ground | enemies\"")]
    [InlineData("[\"Ground\", \"Enemies\"]")]
    [InlineData("5")]
    public void Flags_are_written_as_names_in_a_text_or_an_array_or_as_a_number(string layers)
    {
        _content.Template("Prefabs/Flags", $$"""{ "components": [ { "type": "Gadget", "layers": {{layers}} } ] }""");

        Assert.Equal(Layers.Ground | Layers.Enemies, _content.Build("Prefabs/Flags").GetComponent<Gadget>()!.layers);
        Assert.Equal("", _content.ProblemText);
    }

    [Fact]
    public void Unknown_and_private_fields_are_warned_about_and_skipped()
    {
        _content.Template("Prefabs/Typo", """{ "components": [ { "type": "Gadget", "spede": 4, "untouchable": 9, "count": 1 } ] }""");

        var g = _content.Build("Prefabs/Typo").GetComponent<Gadget>()!;

        // A name that matches no settable field is only a warning, unlike a bad value, which is an
        // error.
        Assert.Empty(_content.Log.Errors);
        Assert.Equal(2, _content.Log.Warnings.Count());
        Assert.Contains("no field 'spede'", _content.WarningText);
        Assert.Contains("no field 'untouchable'", _content.WarningText);
        // count comes from the template; 1.5 and 3 are the defaults left on the field that was
        // misspelt and on the one that cannot be set.
        Assert.Equal((1, 1.5f, 3f), (g.count, g.speed, g.Untouchable));
    }

    [Fact]
    public void Each_build_makes_fresh_objects_and_fresh_lists()
    {
        _content.Template("Prefabs/Gadget", """{ "components": [ { "type": "Gadget", "words": ["a"], "patrol": { "label": "p" } } ] }""");
        var template = _content.Content.LoadTemplate("Prefabs/Gadget")!;

        var first = template.Build(_content.Host.Runtime).GetComponent<Gadget>()!;
        var second = template.Build(_content.Host.Runtime).GetComponent<Gadget>()!;
        // Changing the first build's list would show up in the second if both shared the list
        // parsed from the template.
        first.words.Add("changed");

        Assert.NotSame(first, second);
        Assert.NotSame(first.patrol, second.patrol);
        Assert.Equal(["a"], second.words);
        // The address with the Assets/ prefix and .prefab ending is normalised to the same cache
        // entry, so the very same template object comes back.
        Assert.Same(template, _content.Content.LoadTemplate("Assets/Prefabs/Gadget.prefab"));
    }

    /// <summary>
    /// Compares by distance because rotating a vector with floats leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/// <summary>
/// Checks that sprite, audio clip and material fields resolve from a path alone, with no loader
/// registered by the test. All three are built on one object, so the missing clip also shows that a
/// failed asset leaves its own field null without disturbing its neighbours.
/// </summary>
public class EngineAssetKindTests : IDisposable
{
    private readonly ContentFolder _content = new();
    public void Dispose() => _content.Dispose();

    [Fact]
    public void Sprites_audio_clips_and_materials_are_named_by_path_without_any_registration()
    {
        _content.Write("Materials/Red.json", """{ "color": "#FF0000" }""");
        // The sprite address used below is the sheet's path without its extension followed by the
        // sprite's name: Sprites/ui plus coin.
        _content.Write("Sprites/ui.json", """{ "texture": "Sprites/ui.png", "sprites": [ { "name": "coin", "x": 0, "y": 0, "w": 32, "h": 16 } ] }""");
        _content.Template("UI/Coin", """
        { "components": [ { "type": "UIImage", "sprite": "Sprites/ui/coin" },
                          { "type": "AudioSource", "clip": "Audio/Nowhere", "volume": 0.5 },
                          { "type": "MeshRenderer", "material": "Materials/Red" } ] }
        """);

        var obj = _content.Build("UI/Coin");

        var sprite = obj.GetComponent<Tolvane.Engine.UI.UIImage>()!.Sprite!;
        Assert.Equal(("coin", 32f, 16f), (sprite.Name, sprite.Width, sprite.Height));
        var source = obj.GetComponent<Tolvane.Engine.Audio.AudioSource>()!;
        // The clip is missing, yet volume on the same component is still set.
        Assert.Equal((null, 0.5f), (source.clip, source.volume));
        Assert.Equal(Color.Red, obj.GetComponent<Tolvane.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.color);
        // The index in the message counts from 0 in the order of the components array, so
        // AudioSource is number 1.
        Assert.Contains("components[1](AudioSource).clip: AudioClip asset 'Audio/Nowhere' was not found", _content.ErrorText);
    }
}
