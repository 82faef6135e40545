using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Content;

/// <summary>The cameras behind the hero never look past the near end of the floor onto the sky beneath
/// it: straight down the middle of the screen's bottom edge there is drawn ground, on the menu and in play.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class FloorFramingTests
{
    public static TheoryData<int> Levels() => new() { 1, 5, 10, 22, 30 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bottom_of_the_portrait_view_shows_floor_on_the_menu_and_in_play(int level)
    {
        using var game = new GameHost();
        Assert.True(game.Session.LoadLevel(level));
        game.Host.StepSeconds(2);                            // the menu camera settles on the stage
        var menu = BottomMiddleOnTheGround(game);
        GameController.RaisePlayRequest();
        game.Host.StepSeconds(2);                            // and the play camera behind the hero
        var play = BottomMiddleOnTheGround(game);

        var floors = DrawnFloors(game.Session.Level!).ToList();
        Assert.True(floors.Any(f => f.Contains(menu)), $"level {level}: on the menu the bottom of the screen looks at {menu}, past every floor");
        Assert.True(floors.Any(f => f.Contains(play)), $"level {level}: in play the bottom of the screen looks at {play}, past every floor");
    }

    private static Vector2 BottomMiddleOnTheGround(GameHost game)
    {
        var camera = Camera.Main(game.Host.Scene)!;
        int w = game.Host.Options.ScreenWidth, h = game.Host.Options.ScreenHeight;
        var ray = camera.ScreenPointToRay(new Vector2(w / 2f, 0f), w, h);
        Assert.True(ray.Direction.Y < 0, "the bottom of the view looks up, not at the ground");
        float t = -ray.Origin.Y / ray.Direction.Y;
        var p = ray.Origin + ray.Direction * t;
        return new Vector2(p.X, p.Z);
    }

    /// <summary>The ground rectangles (x, z) that floor pieces draw, their aprons included.</summary>
    private static IEnumerable<Rect> DrawnFloors(Level level)
    {
        foreach (var floor in level.GetComponentsInChildren<Floor>())
        {
            if (floor.GetComponent<MeshRenderer>() is null) continue;
            var t = floor.Transform;
            var size = t.LossyScale;
            yield return new Rect(t.Position.X - size.X / 2, t.Position.Z - size.Z / 2, t.Position.X + size.X / 2, t.Position.Z + size.Z / 2);
        }
    }

    private readonly record struct Rect(float XMin, float ZMin, float XMax, float ZMax)
    {
        public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= ZMin && p.Y <= ZMax;
    }
}
