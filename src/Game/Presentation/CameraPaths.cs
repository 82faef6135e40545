using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Cameras;

namespace Tolvane;

/// <summary>
/// Everywhere the cameras of a level can be or look through, as line pieces with a clearance:
/// the level camera over each stage and its glide to the next, the player camera circling the hero
/// at each player spot (it sits in front of his face whichever way he aimed), its blend into the
/// jump camera and the jump camera's flight to the next spot, and the level camera's view of each
/// stage's play. Props placed round a stage keep out of all of them, so no camera ever passes
/// through a tree or a lamp and nothing stands between the camera and the play.
/// </summary>
public sealed class CameraPaths
{
    /// <summary>The shipped cameras' offsets (the main scene's), used when no camera controller is at hand.</summary>
    public static readonly Vector3 DefaultLevelOffset = new(0, 9, -11);
    public static readonly Vector3 DefaultPlayerOffset = new(0, 2.5f, -5.2f);
    public static readonly Vector3 DefaultPlayerLookAt = new(0, 1.1f, 0);
    public static readonly Vector3 DefaultJumpOffset = new(0, 6, -9);

    /// <summary>Room kept round the cameras' own path, and round a line of sight.</summary>
    public const float CameraClearance = 0.9f;
    public const float SightClearance = 0.25f;

    private const int RingSteps = 24;

    private readonly List<(Vector3 A, Vector3 B, float Clearance, string What)> _pieces = new();
    // Each piece's box grown by its clearance: a ball outside it (grown by the ball's radius) cannot
    // reach the piece, which settles most pieces for a prop far from them without the distance sum.
    private readonly List<(Vector3 Min, Vector3 Max)> _boxes = new();

    public IReadOnlyList<(Vector3 A, Vector3 B, float Clearance, string What)> Pieces => _pieces;

    /// <summary>The paths of <paramref name="level"/> with the offsets of <paramref name="cameras"/>, or the shipped ones.</summary>
    public static CameraPaths Of(Level level, CameraController? cameras = null)
    {
        var levelOffset = cameras?.fpsCamera?.followOffset ?? DefaultLevelOffset;
        var playerOffset = cameras?.playerCamera?.followOffset ?? DefaultPlayerOffset;
        var lookAt = cameras?.playerCamera?.lookAtOffset ?? DefaultPlayerLookAt;
        var jumpOffset = cameras?.playerJumpCamera?.followOffset ?? DefaultJumpOffset;
        var paths = new CameraPaths();
        var stages = level.stages.Count > 0 ? level.stages : new List<LevelStage> { level.LevelStage };
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            var spot = stage.playerPoint?.Position ?? stage.Transform.Position;
            var levelCam = stage.Transform.Position + levelOffset;
            string name = $"stage {i + 1}";
            paths.Add(levelCam, levelCam, CameraClearance, $"level camera over {name}");
            paths.AddRing(spot, playerOffset, lookAt, jumpOffset, name);
            paths.AddSightLines(stage, levelCam, spot, name);
            if (i + 1 >= stages.Count) continue;
            var next = stages[i + 1];
            var nextSpot = next.playerPoint?.Position ?? next.Transform.Position;
            paths.Add(spot + jumpOffset, nextSpot + jumpOffset, CameraClearance, $"jump camera from {name} to stage {i + 2}");
            paths.Add(nextSpot + jumpOffset, next.Transform.Position + levelOffset, CameraClearance, $"blend into the level camera of stage {i + 2}");
            paths.Add(levelCam, next.Transform.Position + levelOffset, CameraClearance, $"level camera from {name} to stage {i + 2}");
        }
        return paths;
    }

    private void Add(Vector3 a, Vector3 b, float clearance, string what)
    {
        _pieces.Add((a, b, clearance, what));
        var grow = new Vector3(clearance);
        _boxes.Add((Vector3.Min(a, b) - grow, Vector3.Max(a, b) + grow));
    }

    /// <summary>The player camera at every heading round the spot, its view of the hero, and its blend into the jump camera.</summary>
    private void AddRing(Vector3 spot, Vector3 offset, Vector3 lookAt, Vector3 jumpOffset, string name)
    {
        var head = spot + lookAt;
        Vector3 At(int step) => spot + Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathF.Tau / RingSteps));
        for (int k = 0; k < RingSteps; k++)
        {
            var p = At(k);
            Add(p, At(k + 1), CameraClearance, $"player camera round the hero on {name}");
            Add(p, head, SightClearance, $"player camera's view of the hero on {name}");
            Add(p, spot + jumpOffset, CameraClearance, $"player camera's blend into the jump on {name}");
        }
    }

    /// <summary>The level camera's lines of sight to the hero and to everyone on the stage.</summary>
    private void AddSightLines(LevelStage stage, Vector3 camera, Vector3 spot, string name)
    {
        Add(camera, spot + new Vector3(0, 1, 0), SightClearance, $"level camera's view of the hero on {name}");
        foreach (var enemy in stage.GetComponentsInChildren<Enemy>())
            Add(camera, enemy.Transform.Position + new Vector3(0, 0.8f, 0), SightClearance, $"level camera's view of '{enemy.GameObject.Name}' on {name}");
    }

    /// <summary>The first path a ball at <paramref name="center"/> of <paramref name="radius"/> gets in the way of, or null.</summary>
    public string? Blocked(Vector3 center, float radius)
    {
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        var boxes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_boxes);
        var lo = center + new Vector3(radius);
        var hi = center - new Vector3(radius);
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var box = ref boxes[i];
            if (lo.X < box.Min.X || lo.Y < box.Min.Y || lo.Z < box.Min.Z || hi.X > box.Max.X || hi.Y > box.Max.Y || hi.Z > box.Max.Z) continue;
            ref readonly var piece = ref pieces[i];
            float reach = radius + piece.Clearance;
            if (DistanceSquaredToSegment(center, piece.A, piece.B) < reach * reach) return piece.What;
        }
        return null;
    }

    public static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}
