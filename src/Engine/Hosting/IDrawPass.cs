namespace Tolvane.Engine;

/// <summary>
/// One pass of drawing a frame in the window host (3D scene, then UI, then overlays). Passes run in
/// ascending <see cref="Order"/> between the host's begin and end of drawing; the headless host
/// never calls them.
/// </summary>
public interface IDrawPass
{
    /// <summary>Lower draws first: 0 the 3D scene, 100 the UI, 200 overlays such as placeholder ads.</summary>
    int Order { get; }

    void Draw(Runtime runtime, int screenWidth, int screenHeight);
}
