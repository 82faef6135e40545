/*
 * Checks the effects that give hits their weight: the slowed clock, the figure's squash and face,
 * and flying debris. The clock tests share one value, the host's time scale, which the warp, a
 * pause and an ad all write, and they check who may change it when. The figure tests load prefabs
 * through the host's content, start an effect, step frames and read the transforms, the expression
 * or the drawn shape.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Game.Tests.Presentation;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

public sealed class TimeWarpTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TimeWarp _warp;

    public TimeWarpTests() => _warp = _host.Scene.CreateObject("Clock").AddComponent<TimeWarp>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The host's one time scale, which the tests also write directly to play the part of a pause
    /// or an ad.
    /// </summary>
    private float Scale => _host.Time.TimeScale;

    [Fact]
    public void A_hit_stop_inside_a_slow_motion_holds_the_clock_then_gives_back_the_slow_motion_then_normal_time()
    {
        _warp.SlowMotion(0.5f);
        _host.Step();
        Assert.Equal(TimeWarp.SlowMotionScale, Scale);
        // Asked for while the slow motion still runs. The shorter, harder stop takes over the
        // scale, and the slow motion must still be there underneath.
        _warp.HitStop(0.06f);
        _host.Step();
        Assert.Equal(TimeWarp.HitStopScale, Scale);
        _host.StepSeconds(0.1);   // real time: the stop is over although hardly any game time passed
        Assert.Equal(TimeWarp.SlowMotionScale, Scale);
        // With the 0.1 seconds before it, this outlasts the 0.5 seconds of slow motion.
        _host.StepSeconds(0.5);
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void A_pause_that_comes_during_a_warp_keeps_the_clock_and_an_ad_handing_the_warp_back_is_undone()
    {
        _warp.SlowMotion(0.3f);
        _host.Step();
        // Written straight to the clock, past the warp, which must notice that the scale is no
        // longer the one it set.
        _host.Time.TimeScale = 0f;          // a pop-up pauses the game
        _host.StepSeconds(1);
        Assert.Equal(0f, Scale);            // the warp ran out, but the pause is not its to end
        _host.Time.TimeScale = TimeWarp.SlowMotionScale;   // an ad restores the scale it found
        // No warp is running now, so a scale equal to the slow motion's is a leftover and goes
        // back to 1.
        _host.Step(2);
        Assert.Equal(1f, Scale);

        _host.Time.TimeScale = 0f;
        _warp.HitStop(0.06f);               // asked for while paused: dropped
        _host.Step(2);
        Assert.Equal(0f, Scale);
        _host.Time.TimeScale = 1f;
        // Had the request been kept instead of dropped, the stop would begin here and the scale
        // would not be 1, since two frames at sixty a second are shorter than 0.06 seconds.
        _host.Step(2);
        Assert.Equal(1f, Scale);
    }
}

public sealed class FigureFeelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The figures and effects below are loaded by address through this host's content, so the
    /// game's assembly is registered before a test asks for one.
    /// </summary>
    public FigureFeelTests() => _host.Runtime.Content.RegisterAssembly(typeof(GameController).Assembly);

    public void Dispose() => _host.Dispose();

    private GameObject Figure() =>
        _host.Scene.Instantiate(_host.Runtime.Content.LoadTemplate("Prefabs/Characters/HeroFigure")!, Vector3.Zero, Quaternion.Identity);

    [Fact]
    public void The_wind_up_sinks_the_hero_by_a_tenth_and_a_punch_springs_back_to_nothing()
    {
        var obj = Figure();
        _host.Step();
        var squash = obj.GetComponent<FigureSquash>()!;
        var figure = obj.GetComponent<FigureRenderer>()!;
        squash.SetCharge(1f);
        _host.Step();
        // Full charge takes a tenth off the height, 1 to 0.9, while the width grows beyond 1.
        Assert.Equal(0.9f, figure.squash.Y, 3);
        Assert.True(figure.squash.X > 1f);
        // The charge is let go before the punch; otherwise its sink would work against the stretch
        // measured next.
        squash.SetCharge(0f);
        squash.Punch(new Vector3(-0.1f, 0.2f, -0.1f), 0.3f);
        _host.Step();
        Assert.True(figure.squash.Y > 1.1f, $"stretch {figure.squash.Y}");
        _host.StepSeconds(0.4);
        // Compared without tolerance: after 0.4 seconds the 0.3 second punch is over and must
        // leave exactly 1, not a small remainder.
        Assert.Equal(Vector3.One, figure.squash);
    }

    [Fact]
    public void A_squashed_figure_is_drawn_squashed_about_its_feet_while_its_parts_stay_put()
    {
        var obj = Figure();
        obj.Transform.Position = new Vector3(2f, 1f, 0f);
        _host.Step();
        var head = obj.Transform.FindDeep("Head")!.GameObject.GetComponent<MeshRenderer>()!;
        var before = head.ShapeToWorld().Translation;
        var headPosition = head.Transform.Position;
        // No step follows, so the drawn shape has to take up the squash as soon as it is asked
        // for.
        obj.GetComponent<FigureRenderer>()!.squash = new Vector3(1f, 0.5f, 1f);

        var after = head.ShapeToWorld().Translation;
        Assert.Equal(headPosition, head.Transform.Position);
        Assert.Equal(before.X, after.X, 4);
        // The feet stand at height 1 and only the part above them is halved: a head drawn at 2.5
        // would come down to 1 + 1.5 * 0.5 = 1.75.
        Assert.Equal(1f + (before.Y - 1f) * 0.5f, after.Y, 4);
    }

    [Fact]
    public void The_face_blinks_every_few_seconds_and_shows_the_state_with_flashes_that_a_knock_out_ends()
    {
        var obj = Figure();
        _host.Step();
        var face = obj.GetComponent<CharacterFace>()!;
        var eye = obj.Transform.FindDeep("EyeL")!;
        // The open eye's height is the measure for the blinks; closed means less than a fifth of
        // it.
        float open = eye.LocalScale.Y;
        int blinks = 0;
        bool wasBlinking = false;
        for (int i = 0; i < 60 * 12; i++)
        {
            _host.Step();
            // Counts only the frame in which a blink begins, so one lasting several frames counts
            // once.
            if (face.Blinking && !wasBlinking) { blinks++; Assert.True(eye.LocalScale.Y < open * 0.2f); }
            wasBlinking = face.Blinking;
        }
        // Twelve seconds at sixty frames each must hold 2 to 6 blinks, which is one every two to
        // six seconds on average.
        Assert.InRange(blinks, 12 / 6, 12 / 2);

        var animated = obj.GetComponent<AnimatedCharacter>()!;
        animated.Init(Player.State.Waving);
        Assert.Equal(CharacterFace.Expression.Worry, face.Current);
        face.Flash(CharacterFace.Expression.Surprise, 0.5f);
        Assert.Equal(CharacterFace.Expression.Surprise, face.Current);
        // The surprise flash is still running here, so Dizzy shows that the knock-out cuts it
        // short. The step lets the eyes give way to their dizzy versions.
        animated.Init(Player.State.Ragdoll);
        _host.Step();
        Assert.Equal(CharacterFace.Expression.Dizzy, face.Current);
        Assert.False(eye.GameObject.ActiveSelf);
        Assert.True(obj.Transform.FindDeep("DizzyL")!.GameObject.ActiveSelf);
        face.Flash(CharacterFace.Expression.Joy, 1f);   // knocked out stays knocked out
        Assert.Equal(CharacterFace.Expression.Dizzy, face.Current);
        // A new state, unlike a flash, ends the knock-out.
        animated.Init(Player.State.RandomDance);
        Assert.Equal(CharacterFace.Expression.Joy, face.Current);
    }

    [Fact]
    public void A_broken_block_throws_chunks_of_its_colour_that_land_on_the_ground_and_shrink_away()
    {
        var obj = _host.Scene.Instantiate(_host.Runtime.Content.LoadTemplate("Prefabs/Effects/Debris")!, new Vector3(0, 1, 0), Quaternion.Identity);
        var debris = obj.GetComponent<DebrisBurst>()!;
        var wood = new Color(0.6f, 0.4f, 0.2f, 1f);
        debris.Burst(8, 0.6f, wood, glass: false, groundY: 0f);
        var chunks = obj.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(8, chunks.Length);
        Assert.All(chunks, c => Assert.Equal(wood, c.ResolveMaterial()!.color));
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            foreach (var c in chunks)
            {
                // The small allowance takes in rounding for a chunk lying on the ground at height
                // 0.
                Assert.True(c.Transform.Position.Y >= -1e-3f, "a chunk sank through the ground");
                highest = MathF.Max(highest, c.Transform.Position.Y);
            }
        }
        // The burst starts at height 1, so passing 1.5 takes a real upward throw.
        Assert.True(highest > 1.5f, "the chunks were not thrown up");
        // A whole lifetime on top of the second already stepped. The chunks still exist then,
        // shrunk to exactly zero.
        _host.StepSeconds(DebrisBurst.LifetimeSeconds);
        Assert.All(chunks, c => Assert.Equal(Vector3.Zero, c.Transform.LocalScale));

        var glass = _host.Scene.Instantiate(_host.Runtime.Content.LoadTemplate("Prefabs/Effects/Debris")!, Vector3.Zero, Quaternion.Identity);
        glass.GetComponent<DebrisBurst>()!.Burst(10, 0.6f, new Color(0.7f, 0.9f, 1f, 0.45f), glass: true, groundY: 0f);
        // Shards are told from chunks by shape: less than a fifth as high as they are wide.
        Assert.All(glass.GetComponentsInChildren<MeshRenderer>(), s => Assert.True(s.size.Y < s.size.X / 5f, "glass breaks into thin shards"));
    }
}
