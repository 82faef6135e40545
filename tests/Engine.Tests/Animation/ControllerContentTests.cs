/*
 * Covers the way from controller data to a moving figure at three depths: clips found by name in a
 * registered assembly, controller files read from a content folder, and data handed straight to
 * AnimatorControllerBuilder. The first two tests write a temporary content root, run a headless
 * host over it, then read both the log and the part rotations, and delete the folder in a finally
 * block. The theory needs no host: it builds a controller from JSON text and steps the state
 * machine by hand. SaluteClips, at the end, supplies the clip that the first test's controller
 * file names.
 */
using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Tests.Animation;

public class ControllerContentTests
{
    [Fact]
    public void A_clip_set_in_a_registered_assembly_is_played_by_name_and_without_it_the_figure_stands_at_rest()
    {
        // The GUID gives each run its own folder, so leftovers or parallel runs cannot mix their
        // files.
        var root = Path.Combine(Path.GetTempPath(), "tolvane-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Animation"));
        File.WriteAllText(Path.Combine(root, "Animation", "Salute.controller.json"),
            """{ "defaultState": "Salute", "states": [ { "name": "Salute", "clip": "testSalute" } ] }""");
        try
        {
            // The same content file is used in both passes; only the registration differs. Each
            // pass builds its own host, so the log lines checked below belong to that pass alone.
            foreach (bool registered in new[] { false, true })
            {
                using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = root });
                if (registered)
                {
                    host.Runtime.Content.RegisterAssembly(typeof(SaluteClips).Assembly);
                    // Registered a second time on purpose: the check below that no warning says
                    // "added again" would prove nothing after a single registration.
                    host.Runtime.Content.RegisterAssembly(typeof(SaluteClips).Assembly);
                }
                var figure = new GameObject("Figure");
                // The parts must carry the names in FigureParts.Names and hang under the figure,
                // because the Find("ArmR") below looks the arm up by name.
                foreach (var name in FigureParts.Names) new GameObject(name).Transform.SetParent(figure.Transform, false);
                var animator = figure.AddComponent<Animator>();
                animator.controllerPath = "Animation/Salute.controller";
                host.Scene.Add(figure);
                host.Step(60);   // past the blend in from the rest pose

                var arm = figure.Transform.Find("ArmR")!.LocalRotation;
                if (registered)
                {
                    Assert.Empty(host.LogLines.Errors);
                    Assert.DoesNotContain(host.LogLines.Warnings, w => w.Message.Contains("added again"));
                    // The clip holds the arm 90° round Z, so the angle from identity should come
                    // out near 90; the limit of 80 leaves some slack while still ruling out a clip
                    // that is only partly blended in.
                    Assert.True(Mathf.Angle(arm, System.Numerics.Quaternion.Identity) > 80f, $"the arm should be raised, is {arm}");
                }
                else
                {
                    // Without the assembly the name "testSalute" resolves to nothing. The load
                    // must report that, and the arm must stay at exactly the identity rotation,
                    // not merely close to it.
                    Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("'testSalute', which does not exist"));
                    Assert.Equal(System.Numerics.Quaternion.Identity, arm);
                }
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_missing_or_malformed_controller_file_is_logged_and_the_figure_stands_still()
    {
        var root = Path.Combine(Path.GetTempPath(), "windbag-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Animation"));
        // The JSON breaks off inside the first state, so the file exists but cannot be parsed.
        // That keeps this case apart from the missing file below.
        File.WriteAllText(Path.Combine(root, "Animation", "Broken.controller.json"), "{ \"states\": [ { \"name\": ");
        try
        {
            using var f = new FigureFixture(options: new HeadlessOptions { ContentRoot = root }, controllerPath: "Animation/Broken.controller");
            // A second animator on an object without any parts points at a file that was never
            // written. Both failures happen in one host, so the test also shows that neither keeps
            // the other from being reported.
            var other = new GameObject("Other").AddComponent<Animator>();
            other.controllerPath = "Animation/Nowhere.controller";
            f.Host.Scene.Add(other.GameObject);
            f.Host.Step(3);

            // Setting a trigger on an animator whose controller failed to load must not throw, and
            // the state it reports must still be "Rest" a frame later.
            f.Animator.SetTrigger("Idle");
            f.Host.Step();
            var errors = f.Host.LogLines.Errors.Select(e => e.Message).ToArray();
            Assert.Contains(errors, e => e.Contains("Broken.controller") && e.Contains("malformed"));
            Assert.Contains(errors, e => e.Contains("Nowhere.controller") && e.Contains("missing"));
            Assert.Equal("Rest", f.Animator.CurrentStateName);
            Assert.Equal(System.Numerics.Quaternion.Identity, f.Part(FigurePart.ArmL).LocalRotation);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    // A small controller ("Go" takes any state to B) with one faulty piece added: an extra parameter,
    // the states, an extra transition. Quotes are written ' for readability.
    public static TheoryData<string, string, string, string> FaultyDescriptions => new()
    {
        { "", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'moonwalk'}", "", "plays clip 'moonwalk'" },
        { "", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'idle'}, {'name': 'B', 'clip': 'walking'}", "", "'B' is declared twice" },
        { "", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'idle', 'speed': -2}", "", "speed -2" },
        { "{'name': 'Odd', 'type': 'Text'}", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'idle'}", "", "has type 'Text'" },
        { "", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'idle'}", "{'from': 'Any', 'to': 'C', 'when': [{'parameter': 'Go'}]}", "unknown state 'C'" },
        { "", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'idle'}", "{'from': 'D', 'to': 'A', 'when': [{'parameter': 'Go'}]}", "unknown state 'D'" },
        { "", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'idle'}", "{'from': 'Any', 'to': 'A', 'when': [{'parameter': 'Nope'}]}", "'Nope', which is not declared" },
        { "", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'idle'}", "{'from': 'Any', 'to': 'A', 'when': [{'parameter': 'Go', 'mode': 'Greater'}]}", "with mode Greater" },
        { "", "{'name': 'A', 'clip': 'idle'}, {'name': 'B', 'clip': 'idle'}", "{'from': 'A', 'to': 'B'}", "neither a condition nor an exit time" },
    };

    /// <summary>
    /// Each row puts one fault into an otherwise working controller. The test demands exactly one
    /// error, naming both the fault and the controller, and then proves that the sound part still
    /// runs from A to B.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultyDescriptions))]
    public void A_faulty_entry_is_reported_and_left_out_while_the_rest_of_the_controller_works(
        string extraParameter, string states, string extraTransition, string expectedLine)
    {
        // With $$ a single brace is literal JSON and only a double brace inserts a value. Replace
        // runs after the pieces are inserted, so it converts the quotes in the rows too; a row
        // therefore cannot hold an apostrophe as text.
        string json = $$"""
            { "parameters": [{'name': 'Go', 'type': 'Trigger'}{{Prefixed(extraParameter)}}], "defaultState": "A",
              "states": [{{states}}],
              "transitions": [{'from': 'Any', 'to': 'B', 'when': [{'parameter': 'Go'}]}{{Prefixed(extraTransition)}}] }
            """.Replace('\'', '"');
        // The keys in the text start in lower case, so matching has to ignore case to reach the C#
        // properties.
        var data = System.Text.Json.JsonSerializer.Deserialize<AnimatorControllerData>(json,
            new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        var sink = new MemoryLogSink();
        var log = new Logger(sink);

        var controller = AnimatorControllerBuilder.Build("Faulty", data, log);

        // Single also guards against follow-on errors: a bad state must not cause a second
        // complaint from the transition that leads to it.
        var error = Assert.Single(sink.Errors);
        Assert.Contains(expectedLine, error.Message);
        Assert.Contains("'Faulty'", error.Message);
        var parameters = new AnimatorParameters(controller, () => log, "figure");
        var machine = new AnimatorStateMachine(controller);
        Assert.Equal("A", machine.Current.Name);
        // "Go" must reach B in all rows, even where B itself is the faulty entry (unknown clip,
        // declared twice, speed -2). In those rows a usable state B has to survive the build, or
        // the transition would have no target.
        parameters.SetTrigger("Go");
        Assert.NotNull(machine.Evaluate(parameters));
        Assert.Equal("B", machine.Current.Name);
    }

    /// <summary>
    /// An empty piece must add nothing at all, since a comma before the closing bracket is invalid
    /// JSON to the serializer's default settings. With a piece such as {'name': 'Odd'} the result
    /// is ", {'name': 'Odd'}", which continues the list after its first entry.
    /// </summary>
    private static string Prefixed(string piece) => piece.Length == 0 ? "" : ", " + piece;
}

/// <summary>A game's clip set as the engine meets it: found in the registered assembly.</summary>
public sealed class SaluteClips : IClipSet
{
    /// <summary>
    /// The name has to match the "clip" value in the controller file that the first test writes;
    /// the last argument is the Z angle in degrees.
    /// </summary>
    public IEnumerable<ProceduralClip> Clips() => [FigureFixture.Hold("testSalute", FigurePart.ArmR, 0f, 0f, 90f)];
}
