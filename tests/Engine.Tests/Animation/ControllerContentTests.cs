using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Tests.Animation;

public class ControllerContentTests
{
    private static readonly string[] GameTriggers =
        ["Idle", "Fart Idle", "Fall", "Win", "Waving", "Jump", "Walking", "ZombieWalking", "ZombieAttack", "ZombieIdle"];

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository root (Windbag.slnx) is not above the test folder");
    }

    [Fact]
    public void The_character_controller_reads_cleanly_and_every_value_the_game_sets_reaches_its_own_state()
    {
        using var f = new FigureFixture(options: new HeadlessOptions { ContentRoot = RepositoryContent() });
        var second = new GameObject("Friend").AddComponent<Animator>();
        f.Host.Scene.Add(second.GameObject);
        f.Host.Step();
        Assert.Empty(f.Host.LogLines.Errors);
        Assert.DoesNotContain(f.Host.LogLines.Warnings, w => !w.Message.Contains("no part named"));
        Assert.Same(f.Animator.Controller, second.Controller);   // read once, shared

        var reached = new List<string>();
        foreach (var trigger in GameTriggers)
        {
            f.Animator.SetTrigger(trigger);
            f.Host.Step();
            Assert.False(f.Animator.IsTriggerSet(trigger));
            reached.Add(f.Animator.CurrentStateName);
        }
        for (int saved = 1; saved <= 5; saved++)
        {
            f.Animator.SetInteger("Saved", saved);
            f.Host.Step();
            reached.Add(f.Animator.CurrentStateName);
        }
        Assert.Equal(reached.Count, reached.Distinct().Count());

        // Clearing "Saved" ends a dance.
        f.Animator.SetInteger("Saved", 0);
        f.Host.Step();
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.DoesNotContain(f.Host.LogLines.Warnings, w => !w.Message.Contains("no part named"));
    }

    [Fact]
    public void A_missing_or_malformed_controller_file_is_logged_and_the_figure_stands_still()
    {
        var root = Path.Combine(Path.GetTempPath(), "windbag-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Animation"));
        File.WriteAllText(Path.Combine(root, "Animation", "Broken.controller.json"), "{ \"states\": [ { \"name\": ");
        try
        {
            using var f = new FigureFixture(options: new HeadlessOptions { ContentRoot = root }, controllerPath: "Animation/Broken.controller");
            var other = new GameObject("Other").AddComponent<Animator>();
            other.controllerPath = "Animation/Nowhere.controller";
            f.Host.Scene.Add(other.GameObject);
            f.Host.Step(3);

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

    [Theory]
    [MemberData(nameof(FaultyDescriptions))]
    public void A_faulty_entry_is_reported_and_left_out_while_the_rest_of_the_controller_works(
        string extraParameter, string states, string extraTransition, string expectedLine)
    {
        string json = $$"""
            { "parameters": [{'name': 'Go', 'type': 'Trigger'}{{Prefixed(extraParameter)}}], "defaultState": "A",
              "states": [{{states}}],
              "transitions": [{'from': 'Any', 'to': 'B', 'when': [{'parameter': 'Go'}]}{{Prefixed(extraTransition)}}] }
            """.Replace('\'', '"');
        var data = System.Text.Json.JsonSerializer.Deserialize<AnimatorControllerData>(json,
            new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        var sink = new MemoryLogSink();
        var log = new Logger(sink);

        var controller = AnimatorControllerBuilder.Build("Faulty", data, log);

        var error = Assert.Single(sink.Errors);
        Assert.Contains(expectedLine, error.Message);
        Assert.Contains("'Faulty'", error.Message);
        var parameters = new AnimatorParameters(controller, () => log, "figure");
        var machine = new AnimatorStateMachine(controller);
        Assert.Equal("A", machine.Current.Name);
        parameters.SetTrigger("Go");
        Assert.NotNull(machine.Evaluate(parameters));
        Assert.Equal("B", machine.Current.Name);
    }

    private static string Prefixed(string piece) => piece.Length == 0 ? "" : ", " + piece;
}
