/*
 * Builds a small level with a hero, an aim line and a row of markers, then checks how these
 * visuals answer the meter events of InputController. The constructor wires the line and the
 * predictor into the hero and steps the world, so each test starts with them initialised. The
 * tests raise the static events through Raise instead of simulating a drag, and read positions,
 * widths, colours and visibility straight afterwards. The last test adds the wedge mesh, which is
 * initialised by hand.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Game.Tests.Levels;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Player;

// The folder's namespace would hide the game's Player component behind it.
using Player = Tolvane.Player;

/// <summary>The aim line and the marker row following the meter events, and the drag input.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class AimVisualsTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly Player _hero;
    private readonly DrawLineRenderer _line;
    private readonly DrawFartPredictor _markers;

    public AimVisualsTests()
    {
        var level = new GameObject("Level");
        _hero = Pieces.Object("Hero", new Vector3(1, 2, 0), level).With<Player>();   // standing at height 2, facing +z
        var line = Pieces.Object("Aim line", Vector3.Zero, level);
        _line = line.With<DrawLineRenderer>(d =>
        {
            d.lineRenderer = line.With<LineRenderer>();
            // One plain colour for each meter band, low to high: red, green, blue.
            d.colors = new[] { Flat(1, 0, 0), Flat(0, 1, 0), Flat(0, 0, 1) };
        });
        // The template builds a bare object, which is enough since the tests look only at
        // transforms, active state and destruction.
        _markers = Pieces.Object("Markers", Vector3.Zero, level).With<DrawFartPredictor>(p =>
            p.predictorTemplate = new DelegateTemplate("Marker", _ => new GameObject("Marker")));
        _hero.drawLineRenderer = _line;
        _hero.drawFartPredictor = _markers;
        _world.Scene.Add(level);
        _world.Host.Step(2);   // first frame: the hero initialises both; then its facing is read
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both ends have the same colour, so the expected value does not depend on where the gradient
    /// is sampled.
    /// </summary>
    private static Gradient Flat(float r, float g, float b) => new(new Color(r, g, b, 1), new Color(r, g, b, 1));

    /// <summary>Raises one of the input's static meter events as the input itself would.</summary>
    private static void Raise(string name, params object[] args)
    {
        // Only the declaring class can raise an event, so this reaches for the private static
        // field that C# keeps under the event's own name. Without subscribers the field is null
        // and nothing is called. Arguments must match the delegate's parameters, as DynamicInvoke
        // checks them only at run time.
        var field = typeof(InputController).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        (field.GetValue(null) as Delegate)?.DynamicInvoke(args);
    }

    private static void Meter(float value) => Raise(nameof(InputController.OnInputMeterUpdated), value);

    [Fact]
    public void A_low_meter_hides_the_line_and_spaces_the_markers_from_ground_height()
    {
        Raise(nameof(InputController.OnInputMeterStarted));
        Assert.True(_line.lineRenderer!.visible);
        Meter(0.05f);

        Assert.False(_line.lineRenderer.visible);
        Assert.Equal(10, _markers.Markers.Count);
        for (int i = 0; i < 10; i++)
        {
            var marker = _markers.Markers[i].Transform;
            Assert.True(_markers.Markers[i].ActiveSelf);
            // Marker i lies 0.05 * i ahead of the hero, and its height is 0.3 although the hero
            // stands at 2. Marker 9 is thus at z 0.45.
            Assert.True(Vector3.Distance(new Vector3(1, 0.3f, 0.05f * i), marker.Position) < 1e-4f, $"marker {i} at {marker.Position}");
            // Sizes grow along the row: 1 * 0.1 * 0.05 * 4 = 0.02 for the first marker and 0.2 for
            // the tenth.
            Assert.Equal((i + 1) * 0.1f * 0.05f * 4f, marker.LocalScale.X, 5);
        }
    }

    /// <summary>
    /// The values sit on either side of the limits: 0.25 and 0.75 still belong to the lower band,
    /// and 0.26 and 0.76 open the next one.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0)]
    [InlineData(0.26f, 1)]
    [InlineData(0.75f, 1)]
    [InlineData(0.76f, 2)]
    public void The_line_grows_with_the_meter_and_takes_the_colour_of_its_band(float value, int band)
    {
        Meter(value);
        var line = _line.lineRenderer!;
        Assert.True(line.visible);
        Assert.Equal(value * 3f, line.endWidth, 5);
        Assert.Equal(new Vector3(1, 2.3f, 0), line.positions[0]);
        // The line starts 0.3 above the hero's height of 2 and rises by the meter while reaching
        // four times as far forward. At 0.26 it ends at height 2.56 and z 1.04, with a width of
        // 0.78.
        Assert.True(Vector3.Distance(new Vector3(1, 2.3f + value, value * 4f), line.positions[1]) < 1e-4f, $"end at {line.positions[1]}");
        var expected = new[] { new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1) }[band];
        Assert.Equal(expected, line.startColor);
        Assert.Equal(expected, line.endColor);
    }

    [Fact]
    public void Releasing_hides_the_line_and_the_markers_whatever_the_value()
    {
        Meter(0.9f);
        Raise(nameof(InputController.OnInputMeterReleased), 0.9f);
        Assert.False(_line.lineRenderer!.visible);
        Assert.All(_markers.Markers, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void Destroying_the_predictor_takes_its_markers_along()
    {
        // Copied before the predictor is destroyed, so the check still has each marker even if the
        // predictor's own list is emptied.
        var markers = _markers.Markers.ToArray();
        _world.Scene.Destroy(_markers.GameObject);
        _world.Host.Step(2);
        Assert.All(markers, m => Assert.True(m.IsDestroyed));
    }

    [Fact]
    public void The_wedge_spreads_thirty_degrees_ahead_of_the_hero_whatever_the_meter()
    {
        var wedgeObject = _world.Scene.CreateObject("Wedge");
        var wedge = wedgeObject.AddComponent<DrawMesh>();
        // Adding DrawMesh must bring a FieldOfView along, as the test adds none itself.
        Assert.NotNull(wedgeObject.GetComponent<FieldOfView>());
        wedge.Init(_hero);
        var mesh = wedgeObject.GetComponent<MeshFilter>()!.Mesh;

        Meter(0.9f);
        // Thirty degrees are 15 to each side at a radius of 5, which gives s of about 1.294 and c
        // of about 4.830. The meter's 0.9 appears nowhere in it.
        float s = MathF.Sin(15f * Mathf.Deg2Rad) * 5f, c = MathF.Cos(15f * Mathf.Deg2Rad) * 5f;
        Assert.Equal(new Vector3(0, 0.1f, 0), mesh.Vertices[0]);
        Assert.True(Vector3.Distance(new Vector3(-s, 0, c), mesh.Vertices[1]) < 1e-4f, $"left corner {mesh.Vertices[1]}");
        Assert.True(Vector3.Distance(new Vector3(s, 0, c), mesh.Vertices[2]) < 1e-4f, $"right corner {mesh.Vertices[2]}");

        Raise(nameof(InputController.OnInputMeterReleased), 0.9f);
        // Release, which hides the line and markers, leaves the wedge's single triangle in place.
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        Assert.Equal(3, mesh.Uv.Length);
    }
}
