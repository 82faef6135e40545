using Tolvane.Engine.Animation;
using static Tolvane.Engine.Tests.Animation.FigureFixture;

namespace Tolvane.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    // Idle → Walk from any state on "Walk"; Walk → Jump only from Walk on "Jump"; Jump plays once and
    // returns to Idle after one cycle; "Saved" = 2 enters Happy from anywhere and 0 leaves it.
    private static AnimatorController Graph() => Controller(
        [
            new("Walk", AnimatorParameterType.Trigger, 0),
            new("Jump", AnimatorParameterType.Trigger, 0),
            new("Saved", AnimatorParameterType.Int, 0),
        ],
        [
            ("Idle", Hold("idle", FigurePart.Head, 0), true),
            ("Walk", Hold("walk", FigurePart.Head, 20), true),
            ("Jump", Hold("jump", FigurePart.Head, 40), false),
            ("Happy", Hold("happy", FigurePart.Head, 60), true),
        ],
        (null, "Walk", [Trigger(0)], 0.1f, null),
        ("Walk", "Jump", [Trigger(1)], 0.1f, null),
        ("Jump", "Idle", [], 0.1f, 1f),
        (null, "Happy", [IntEquals(2, 2)], 0.1f, null),
        ("Happy", "Idle", [IntEquals(2, 0)], 0.1f, null));

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it_and_is_then_cleared()
    {
        using var f = new FigureFixture(Graph());
        f.Animator.SetTrigger("Jump");   // no transition from Idle tests "Jump"
        f.Host.Step(10);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.True(f.Animator.IsTriggerSet("Jump"));

        f.Animator.SetTrigger("Walk");
        f.Host.Step();
        Assert.Equal("Walk", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("Walk"));

        // The trigger set ten frames ago fires as soon as a transition that tests it can.
        f.Host.Step();
        Assert.Equal("Jump", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("Jump"));

        // A one-shot state with an exit time returns to Idle once it has played through.
        f.Host.StepSeconds(0.9);
        Assert.Equal("Jump", f.Animator.CurrentStateName);
        f.Host.StepSeconds(0.2);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
    }

    [Fact]
    public void Resetting_a_pending_trigger_cancels_its_transition()
    {
        using var f = new FigureFixture(Graph());
        f.Animator.SetTrigger("Walk");
        f.Animator.ResetTrigger("Walk");
        f.Host.Step(5);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
    }

    [Fact]
    public void An_integer_condition_enters_its_state_once_and_a_new_value_leaves_it()
    {
        using var f = new FigureFixture(Graph());
        f.Animator.SetInteger("Saved", 2);
        f.Host.Step();
        Assert.Equal("Happy", f.Animator.CurrentStateName);
        Assert.Equal(2, f.Animator.GetInteger("Saved"));

        // The condition still holds, but the state is not restarted every frame.
        f.Host.Step(30);
        Assert.Equal("Happy", f.Animator.CurrentStateName);
        Assert.InRange(f.Animator.StateTime, 0.49f, 0.51f);

        // A trigger re-enters a state even when it is playing.
        f.Animator.SetInteger("Saved", 0);
        f.Animator.SetTrigger("Walk");
        f.Host.Step();
        Assert.Equal("Walk", f.Animator.CurrentStateName);
        f.Host.Step(10);
        f.Animator.SetTrigger("Walk");
        f.Host.Step();
        Assert.Equal("Walk", f.Animator.CurrentStateName);
        Assert.InRange(f.Animator.StateTime, 0f, 0.001f);
    }

    [Fact]
    public void An_unknown_name_or_a_call_of_the_wrong_kind_warns_once_and_changes_nothing()
    {
        using var f = new FigureFixture(Graph());
        for (int i = 0; i < 3; i++)
        {
            f.Animator.SetTrigger("Dance");
            f.Animator.SetInteger("Walk", 1);
        }
        f.Animator.SetBool("Saved", true);
        f.Host.Step(3);

        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("Walk"));
        Assert.Equal(0, f.Animator.GetInteger("Saved"));
        var warnings = f.Host.LogLines.Warnings.Select(w => w.Message).ToArray();
        Assert.Single(warnings, w => w.Contains("no parameter 'Dance'"));
        Assert.Single(warnings, w => w.Contains("'Walk'") && w.Contains("is Trigger, not Int"));
        Assert.Single(warnings, w => w.Contains("'Saved'") && w.Contains("is Int, not Bool"));
        Assert.Empty(f.Host.LogLines.Errors);
    }
}
