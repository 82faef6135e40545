using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

/// <summary>The mirror between this left-handed world and GL: nothing may come out mirrored.</summary>
public sealed class ViewTransformTests
{
    public static TheoryData<float, Vector3, int, int> Cases => new()
    {
        // camera yaw, world point, expected side (−1 left, +1 right), expected height (−1 below, +1 above)
        { 0f, new Vector3(2, 0, 5), 1, 0 },
        { 0f, new Vector3(-2, 0, 5), -1, 0 },
        { 0f, new Vector3(0, 2, 5), 0, 1 },
        { 0f, new Vector3(0, -2, 5), 0, -1 },
        // A yaw of +90° looks along +x; its right is then −z.
        { 90f, new Vector3(5, 0, -2), 1, 0 },
        { 90f, new Vector3(5, 0, 2), -1, 0 },
        { 180f, new Vector3(-2, 1, -5), 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_point_lands_on_the_side_it_is_on(float yaw, Vector3 point, int side, int height)
    {
        var (ndc, inFront) = RenderSpace.Project(point, Vector3.Zero, Mathf.Euler(0, yaw, 0), 60f, 540f / 960f);
        Assert.True(inFront);
        if (side != 0) Assert.Equal(side, MathF.Sign(ndc.X));
        else Assert.Equal(0f, ndc.X, 3);
        if (height != 0) Assert.Equal(height, MathF.Sign(ndc.Y));
    }

    [Fact]
    public void The_drawn_view_agrees_with_the_cameras_own_screen_mapping()
    {
        // What the renderer draws and what picking (Camera.WorldToScreenPoint) computes must match,
        // or a click would land beside what it aims at.
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Camera");
        obj.Transform.Position = new Vector3(1, 6, -9);
        obj.Transform.LookAt(new Vector3(0, 1, 3));
        var camera = obj.AddComponent<Camera>();
        var random = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            var p = new Vector3(random.Next(-6, 7), random.Next(0, 4), random.Next(0, 12));
            var (ndc, inFront) = RenderSpace.Project(p, obj.Transform.Position, obj.Transform.Rotation, camera.fieldOfView, 540f / 960f);
            var screen = camera.WorldToScreenPoint(p, 540, 960);
            Assert.True(inFront);
            Assert.Equal((ndc.X + 1) / 2 * 540, screen.X, 0.5f);
            Assert.Equal((ndc.Y + 1) / 2 * 960, screen.Y, 0.5f);
        }
    }

    [Fact]
    public void Faces_seen_from_outside_reach_the_screen_clockwise_which_the_renderer_keeps()
    {
        // Closed shapes are drawn with one side culled. Every face turned to the camera must reach
        // the screen wound the same way (clockwise, GL's "back"), the side the renderer keeps;
        // otherwise boxes would be drawn inside out.
        var eye = new Vector3(1.5f, 2f, -4f);
        var rotation = Mathf.LookRotation(-eye);
        var (glEye, glTarget, glUp) = RenderSpace.CameraToGl(eye, rotation);
        var viewProjection = Matrix4x4.CreateLookAt(glEye, glTarget, glUp) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 100f);
        var model = RenderSpace.ModelForGameMesh(Matrix4x4.CreateTranslation(0, 0, 0));
        foreach (var shape in new[] { ShapeBuilder.Box(), ShapeBuilder.Capsule(2f), ShapeBuilder.Cylinder() })
        {
            int facing = 0;
            for (int t = 0; t < shape.Triangles.Length; t += 3)
            {
                var a = shape.Vertices[shape.Triangles[t]];
                var b = shape.Vertices[shape.Triangles[t + 1]];
                var c = shape.Vertices[shape.Triangles[t + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                if (Vector3.Dot(normal, eye - (a + b + c) / 3f) <= 1e-4f) continue;   // turned away
                facing++;
                Vector2 S(Vector3 v)
                {
                    var clip = Vector4.Transform(new Vector4(v, 1), model * viewProjection);
                    return new Vector2(clip.X / clip.W, clip.Y / clip.W);
                }
                Vector2 sa = S(a), sb = S(b), sc = S(c);
                float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
                Assert.True(area < 0, $"a face turned to the camera reaches the screen counter-clockwise ({area})");
            }
            Assert.True(facing > 0);
        }
    }
}
