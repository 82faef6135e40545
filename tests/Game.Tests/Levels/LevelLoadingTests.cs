/*
 * Checks how a progress number becomes a level and how the loader swaps levels or recovers from a
 * bad one. The loading tests write a small content folder in which some levels load and others are
 * broken or absent, then call Init and step the host, because loading and clearing happen over
 * frames. Each finished attempt arrives through OnLevelLoaded and is kept in order in a list,
 * where a failure has a null level. The number tests call the mapping directly and need no world.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Levels;

public sealed class LevelNumberTests
{
    /// <summary>
    /// Levels run from 1 to 30, so 60 maps to 30 and not 0, while 31 starts again at 1. The world
    /// follows from the wrapped level: 45 becomes 15, which lies in 11 to 20, so world 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(10, 10, 1)]
    [InlineData(11, 11, 2)]
    [InlineData(20, 20, 2)]
    [InlineData(21, 21, 3)]
    [InlineData(30, 30, 3)]
    [InlineData(31, 1, 1)]
    [InlineData(45, 15, 2)]
    [InlineData(60, 30, 3)]
    public void Progress_wraps_after_the_last_level_and_ten_levels_make_a_world(int progress, int level, int world) =>
        Assert.Equal((level, world), LevelManager.MapProgress(progress, 30));

    /// <summary>
    /// A count of 0 turns wrapping off, and the world still goes by tens: 45 lies in 41 to 50,
    /// world 5.
    /// </summary>
    [Fact]
    public void With_no_level_count_the_progress_is_the_level() =>
        Assert.Equal((45, 5), LevelManager.MapProgress(45, 0));
}

/// <summary>The loader against a content folder of its own, written by the test.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class LevelLoadingTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "windbag-levels-" + Guid.NewGuid().ToString("N"));
    private readonly GameWorld _world;
    private readonly LevelManager _loader;
    /// <summary>
    /// Holds failures as well as successes, in order, so the last entry is the latest attempt.
    /// </summary>
    private readonly List<(Level? Level, bool Success, int Number)> _loads = new();

    public LevelLoadingTests()
    {
        // Levels 1 and 15 load. Level 2 is cut off in mid-object, 4 is valid but has no Level
        // component, and 3 is never written; the failure tests rely on these exact gaps.
        Write("Levels/World-1/Level1", Level("First", "Crate"));
        Write("Levels/World-1/Level2", "{ \"name\": \"Broken\", ");
        Write("Levels/World-1/Level4", "{ \"name\": \"Scenery only\", \"children\": [ { \"name\": \"Rock\" } ] }");
        Write("Levels/World-2/Level15", Level("Fifteenth", "Barrel"));
        Write("Prefabs/GroundLimit", "{ \"name\": \"Ground limit\" }");
        _world = new GameWorld(contentRoot: _content);
        var obj = new GameObject("Levels");
        _loader = obj.AddComponent<LevelManager>();
        // Needs the ground limit file on disk and the world running, hence its place after both.
        _loader.groundLimitTemplate = _world.Host.Runtime.Content.LoadTemplate("Prefabs/GroundLimit");
        _world.Scene.Add(obj);
        // Subscribed before any test calls Init, so the first load is recorded too.
        _loader.OnLevelLoaded += (level, ok, n) => _loads.Add((level, ok, n));
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// The doubled braces come out as single ones in the interpolated string; the child's name lets
    /// a test recognise the level.
    /// </summary>
    private static string Level(string name, string child) =>
        $"{{ \"name\": \"{name}\", \"components\": [ {{ \"type\": \"Level\" }} ], \"children\": [ {{ \"name\": \"{child}\", \"position\": [1, 0, 2] }} ] }}";

    private void Write(string address, string json)
    {
        // Addresses here leave out the "Assets/" prefix, and files carry an extra ".json": the
        // loader's "Assets/Levels/World-2/Level15.prefab" is Levels/World-2/Level15.prefab.json in
        // this folder.
        var path = Path.Combine(_content, address + ".prefab.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// Works only as a test's first load, since it expects exactly one entry in the list.
    /// </summary>
    private Level LoadFirst()
    {
        _loader.Init(1);
        _world.Host.Step();
        var (level, ok, _) = Assert.Single(_loads);
        Assert.True(ok);
        return level!;
    }

    [Fact]
    public void The_first_load_places_the_level_with_its_ground_limit_and_starts_it()
    {
        _loader.Init(45);
        Assert.Equal("Assets/Levels/World-2/Level15.prefab", _loader.LevelAddress);
        _world.Host.Step();   // the template arrives in this frame and, with no old level, is placed at once

        var (level, ok, number) = Assert.Single(_loads);
        Assert.True(ok);
        Assert.Equal(15, number);
        Assert.Same(level, _loader.ActiveLevel);
        Assert.Equal(15, level!.Id);
        Assert.Equal("Fifteenth", Assert.Single(_loader.Transform.Children).Name);
        var limit = level.Transform.Children.Single(c => c.Name == "Ground limit");
        Assert.Equal(new Vector3(0, -1.5f, 0), limit.Position);
    }

    [Fact]
    public void The_old_level_goes_one_child_per_frame_before_the_new_one_is_placed()
    {
        LoadFirst();
        // Leftovers beside the level count as old level too.
        _world.Scene.CreateObject("Leftover A", _loader.Transform);
        _world.Scene.CreateObject("Leftover B", _loader.Transform);

        // The loader now has three children: the first level and two leftovers.
        _loader.Init(45);
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            _world.Host.Step();
            counts.Add(_loader.Transform.ChildCount);
        }

        // Frame 1: the template arrives and the last child goes; one more each frame; then the new level.
        Assert.Equal(new[] { 2, 1, 0, 1, 1, 1 }, counts);
        Assert.Equal(2, _loads.Count);
        Assert.Equal("Fifteenth", _loader.ActiveLevel!.Name);
    }

    [Theory]
    [InlineData(2, "malformed")]
    [InlineData(3, "missing")]
    [InlineData(4, "no Level component")]
    public void A_failed_load_is_reported_and_the_level_in_play_stays(int progress, string reason)
    {
        var first = LoadFirst();

        _loader.Init(progress);
        _world.Host.Step(3);

        // The level is null and the number is the one asked for, not that of the level still in
        // play.
        Assert.Equal((null, false, progress), _loads[^1]);
        Assert.Same(first, _loader.ActiveLevel);
        Assert.False(first.IsDestroyed);
        Assert.Same(first.Transform, Assert.Single(_loader.Transform.Children));
        Assert.Contains(_world.Host.LogLines.Errors, e => e.Message.Contains($"Level{progress}") && e.Message.Contains(reason));
        Assert.Equal($"LEVEL {progress} COULDN'T BE LOADED", _loader.LoadFailureNotice);
    }

    /// <summary>
    /// From 3 the loader tries 2, which is malformed, and then places 1. The failed attempt is
    /// still reported first under its own mapped number, so both entries are in the list.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]    // missing: the nearest earlier level that loads (2 is broken too)
    [InlineData(2, 1)]    // malformed
    [InlineData(-5, 1)]   // a progress that names no level at all
    public void A_failed_first_load_places_the_nearest_level_that_loads_instead_of_leaving_the_stage_empty(int progress, int placed)
    {
        _loader.Init(progress);
        _world.Host.Step(5);

        Assert.Equal(placed, _loads[^1].Number);
        Assert.True(_loads[^1].Success);
        Assert.Equal("First", _loader.ActiveLevel!.Name);
        Assert.Equal(placed, _loader.LevelNumber);
        Assert.Contains((null, false, LevelManager.MapProgress(progress, 30).level), _loads);
        Assert.StartsWith($"LEVEL {LevelManager.MapProgress(progress, 30).level} COULDN'T BE LOADED", _loader.LoadFailureNotice);
    }

    /// <summary>
    /// Level 4 itself is left out, having just failed: from 4 with 6 levels the order goes down 3,
    /// 2, 1 and then up 5, 6.
    /// </summary>
    [Fact]
    public void The_fallback_tries_earlier_levels_nearest_first_then_later_ones() =>
        Assert.Equal(new[] { 3, 2, 1, 5, 6 }, new LevelManager { lastLevel = 6 }.FallbackOrder(4));
}
