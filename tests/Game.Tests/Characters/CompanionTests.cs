/*
 * Tests the boss meter and the speech bubble inside a GameWorld that is disposed after each test.
 * Meter tests raise enemy health events by hand, then compare the figures sent through
 * HealthChanged with the bar's FillAmount, which glides to its value over later steps. Bubble
 * tests step the host to follow the bob, the texts and the delayed destruction. The enemy event is
 * static, so the class joins a collection, whose tests xUnit runs one after another.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Levels;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Characters;

/// <summary>The boss health bar and the speech bubble.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class CompanionTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Enemy Character(Enemy.EnemyType type) => new GameObject(type.ToString()).AddComponent<Enemy>().Also(e => e.EnemyTypeEnum = type);

    private (HealthMeter Meter, UIImage Bar, List<(float Health, float Fraction)> Reports) Meter()
    {
        var obj = _world.Scene.CreateObject("Boss meter");
        var bar = obj.AddComponent<UIImage>();
        var meter = obj.AddComponent<HealthMeter>();
        meter.fill = bar;
        var reports = new List<(float, float)>();
        // Subscribed before the caller runs Init, so the report that Init itself makes is recorded
        // too.
        meter.HealthChanged += (h, f) => reports.Add((h, f));
        return (meter, bar, reports);
    }

    [Fact]
    public void The_boss_bar_shares_its_health_across_bosses_and_ignores_others()
    {
        var (meter, bar, reports) = Meter();
        meter.Init(200);   // two bosses of 150 and 50
        meter.Init(200);   // a second init must not double the subscription
        Assert.Equal(1f, bar.FillAmount);

        Enemy.RaiseHealthChanged(Character(Enemy.EnemyType.Minion), 80);
        Enemy.RaiseHealthChanged(Character(Enemy.EnemyType.Friend), 80);
        Assert.Equal(1f, bar.FillAmount);

        // One blow of 100 leaves 100 of 200; a doubled subscription would take it twice and leave
        // 0.
        Enemy.RaiseHealthChanged(Character(Enemy.EnemyType.Boss), 100);
        Assert.Equal((100f, 0.5f), reports[^1]);
        _world.Host.StepSeconds(0.2);
        Assert.InRange(bar.FillAmount, 0.51f, 0.99f);   // on its way down
        _world.Host.StepSeconds(0.25);
        Assert.Equal(0.5f, bar.FillAmount, 4);
        Assert.Equal(new[] { (200f, 1f), (200f, 1f), (100f, 0.5f) }, reports);
    }

    /// <summary>
    /// Between the ends the expected values fit 0.05 + 0.9 × fraction: 0.99 gives 0.941 and 0.04
    /// gives 0.086. A fraction of 0.01 is held up at that same 0.086, while 0 or less and 1 map to
    /// a truly empty and a truly full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]          // every boss down: empty
    [InlineData(-0.4f, 0f)]       // the last blow went past the health left
    [InlineData(1f, 1f)]          // untouched: the whole picture
    [InlineData(0.5f, 0.5f)]      // the middle stays the middle
    [InlineData(0.01f, 0.086f)]   // a sliver past the see-through end, not nothing
    [InlineData(0.04f, 0.086f)]
    [InlineData(0.99f, 0.941f)]  // short of the see-through end on the right: the first hit shows
    public void The_bar_is_drawn_over_the_visible_part_of_its_picture(float fraction, float shown) =>
        Assert.Equal(shown, HealthMeter.ShownFill(fraction, margin: 0.05f), 4);

    [Fact]
    public void A_boss_brought_low_still_shows_on_the_bar_until_it_is_down()
    {
        var (meter, bar, reports) = Meter();
        meter.pictureMargin = 0.05f;
        meter.Init(250);

        Enemy.RaiseHealthChanged(Character(Enemy.EnemyType.Boss), 240);
        _world.Host.StepSeconds(0.5);
        Assert.True(bar.FillAmount > 0.06f, $"10 of 250 left shows as {bar.FillAmount}");
        Assert.Equal((10f, 0.04f), reports[^1]);         // the report keeps the true share

        // With 10 left, this blow goes past zero, and the bar must drop below its 0.086 floor to
        // empty.
        Enemy.RaiseHealthChanged(Character(Enemy.EnemyType.Boss), 100);
        _world.Host.StepSeconds(0.5);
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void A_bubble_calls_for_help_bobs_and_shows_sorrow_for_a_second_when_killed()
    {
        var holder = _world.Scene.CreateObject("Friend");
        var obj = new GameObject("Bubble");
        obj.Transform.LocalPosition = new Vector3(0, 2, 0);
        var bubble = obj.AddComponent<SpeechBubble>();
        bubble.text = obj.AddComponent<UIText>();
        // Joins the scene after its position and text are set, so the bubble starts up with both
        // in place.
        _world.Scene.Add(obj, holder.Transform);
        _world.Host.Step();
        Assert.Equal("HELP!", bubble.CurrentText);

        var heights = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            _world.Host.Step();
            heights.Add(obj.Transform.LocalPosition.Y);
        }
        Assert.InRange(heights.Max(), 2.95f, 3.0001f);
        Assert.InRange(heights.Min(), 1.9999f, 2.05f);
        // Up in 0.4 s, down in 0.4 s: the top comes round again 48 frames later.
        int top = heights.IndexOf(heights.Take(40).Max());
        // At 60 steps a second, 0.4 s is 24 steps. Take(40) leaves out the second top, and 26 + 48
        // = 74 still lies inside the 90 samples.
        Assert.InRange(top, 20, 26);
        Assert.InRange(heights[top + 48], 2.95f, 3.0001f);
        Assert.InRange(heights[top + 24], 1.9999f, 2.05f);

        bubble.SetText(SpeechBubble.SpeechType.Sad);
        bubble.Kill();
        float frozenAt = obj.Transform.LocalPosition.Y;
        _world.Host.StepSeconds(0.5);
        // A second Kill must not restart the wait: the object is gone 1.05 s after the first call,
        // but just 0.55 s after this one.
        bubble.Kill();
        Assert.Equal("<sprite name=\"sheet_facebook_32_515\">", bubble.CurrentText);
        Assert.Equal(frozenAt, obj.Transform.LocalPosition.Y);   // the bob stopped
        Assert.False(obj.IsDestroyed);
        _world.Host.StepSeconds(0.55);
        Assert.True(obj.IsDestroyed);
    }

    [Theory]
    [InlineData(SpeechBubble.SpeechType.Help, "HELP!")]
    [InlineData(SpeechBubble.SpeechType.SaveMe, "Save me!")]
    [InlineData(SpeechBubble.SpeechType.Happy, "<sprite name=\"sheet_facebook_32_199\"><sprite name=\"sheet_facebook_32_199\"><sprite name=\"sheet_facebook_32_199\">")]
    [InlineData(SpeechBubble.SpeechType.Sad, "<sprite name=\"sheet_facebook_32_515\">")]
    [InlineData((SpeechBubble.SpeechType)9, "Save me!")]   // an unknown kind leaves the text as it was
    public void Each_speech_type_has_its_text(SpeechBubble.SpeechType type, string expected)
    {
        var bubble = _world.Scene.CreateObject("Bubble").AddComponent<SpeechBubble>();
        bubble.text = bubble.GameObject.AddComponent<UIText>();
        // Starts from a text other than the bubble's opening HELP!, so the Help row has something
        // to change.
        bubble.SetText(SpeechBubble.SpeechType.SaveMe);
        bubble.SetText(type);
        Assert.Equal(expected, bubble.CurrentText);
    }
}

internal static class Fluent
{
    /// <summary>
    /// Hands back the value it was given, so a setup step fits into an expression. With a struct,
    /// the action would change a copy and the result would lack the edit.
    /// </summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }
}
