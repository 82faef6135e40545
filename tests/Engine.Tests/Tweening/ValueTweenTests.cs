/*
 * Checks tweens made from a getter, a setter and an end value, over integers, floats, colours and
 * vectors. The lambdas work on locals of the test, so what the setter writes during the steps is
 * what gets asserted. Ends are compared exactly, and integers must not show a number before it is
 * reached.
 */
using System.Numerics;
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.Tests.Tweening;

public class ValueTweenTests
{
    [Fact]
    public void An_integer_count_up_shows_each_number_only_once_reached_and_lands_on_the_last()
    {
        using var f = new TweenFixture();
        var shown = new List<int>();
        // The getter returns 0 every time, so the count starts at 0 whatever the setter stores.
        f.Tweens.To(() => 0, v => shown.Add(v), 100, 1f).SetEase(Ease.Linear);
        // The run takes 60 frames; the 61st would reveal a write after completion, which the count
        // of 60 rules out.
        f.Step(61);

        Assert.Equal(60, shown.Count);
        Assert.Equal(1, shown[0]);      // 1.67 % of the way: 1, not 2
        Assert.Equal(50, shown[29]);
        Assert.Equal(98, shown[58]);    // 98.3: the last number waits for the end
        Assert.Equal(100, shown[59]);
        Assert.Equal(shown.OrderBy(v => v), shown);
    }

    [Theory]
    [InlineData(0, 100, 0.5f, 50)]
    [InlineData(100, 0, 0.33f, 67)]   // counting down also cuts toward the start
    [InlineData(-10, 10, 0.26f, -5)]
    [InlineData(5, 5, 0.5f, 5)]
    public void Integer_values_are_cut_toward_the_start(int from, int to, float progress, int expected)
    {
        // With 100 frames a second the progress becomes a whole number of steps. For −10 to 10 at
        // 26 steps the value is −4.8, which is cut toward −10 to −5; plain truncation would give
        // −4.
        using var f = new TweenFixture(frameSeconds: 1.0 / 100.0);
        int value = from;
        f.Tweens.To(() => value, v => value = v, to, 1f).SetEase(Ease.Linear);
        f.Step((int)MathF.Round(progress * 100));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_zero_length_count_writes_the_final_value_at_its_first_step()
    {
        using var f = new TweenFixture();
        string text = "";
        var count = f.Tweens.To(() => 0, v => text = $"{v}", 250, 0f);
        // Creating the tween writes nothing, even with no duration; the value arrives with the
        // first step.
        Assert.Equal("", text);
        f.Step();
        Assert.Equal("250", text);
        Assert.True(count.IsComplete);
    }

    [Fact]
    public void Colour_fill_and_vector_tweens_reach_their_ends_exactly()
    {
        using var f = new TweenFixture();
        var colour = new Color(0.1f, 0.2f, 0.3f, 1f);
        float fill = 1f;
        var v2 = new Vector2(1, 1);
        var v3 = Vector3.Zero;
        var pulse = f.Tweens.Sequence()
            .Append(f.Tweens.To(() => colour, c => colour = c, Color.White, 0.2f))
            .Append(f.Tweens.To(() => colour, c => colour = c, Color.White.WithAlpha(0.6f), 0.4f))
            .SetEase(Ease.Linear);
        f.Tweens.To(() => fill, v => fill = v, 0.3f, 1f);
        f.Tweens.To(() => v2, v => v2 = v, new Vector2(0.7f, -3.1f), 1f);
        f.Tweens.To(() => v3, v => v3 = v, new Vector3(0.1f, 0.2f, 0.3f), 1f).SetRelative();

        // Twelve frames are the first colour tween's 0.2 s and the next 24 the second's 0.4 s, so
        // each end is checked right as its part finishes.
        f.Step(12);
        Assert.Equal(Color.White, colour);
        f.Step(24);
        Assert.True(pulse.IsComplete);
        Assert.Equal(new Color(1, 1, 1, 0.6f), colour);
        f.Step(24);
        Assert.Equal(0.3f, fill);
        Assert.Equal(new Vector2(0.7f, -3.1f), v2);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), v3);
    }

    [Fact]
    public void A_relative_tween_adds_its_end_to_the_value_it_starts_from()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        box.Position = new Vector3(0, 4, 0);
        box.DOMoveY(1.5f, 0.5f).SetRelative();
        // The end is the offset plus the start: 4 + 1.5 = 5.5.
        f.Step(30);
        Assert.Equal(5.5f, box.Position.Y);
    }
}
