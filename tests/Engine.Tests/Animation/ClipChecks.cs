using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Tests.Animation;

/// <summary>What every looping clip must do, for the engine's stock clips and a game's own (the game's
/// tests compile this file too): move, stay a number and on the figure, and come round to its first
/// pose without a jump.</summary>
public static class ClipChecks
{
    public static void LoopsSmoothly(ProceduralClip clip, string name)
    {
        var first = clip.Sample(0f, loop: true);
        var last = clip.Sample(clip.Length - 1e-4f, loop: true);
        float largestSwing = 0f;
        for (int step = 0; step <= 40; step++)
        {
            var pose = clip.Sample(clip.Length * step / 40f, loop: true);
            foreach (FigurePart part in Enum.GetValues<FigurePart>())
            {
                var q = pose.RotationOf(part);
                Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W), $"{name}: {part} is not a number");
                Assert.True(pose.OffsetOf(part).Length() < 0.3f, $"{name}: {part} leaves the figure");
                largestSwing = MathF.Max(largestSwing, Mathf.Angle(q, first.RotationOf(part)));
            }
        }
        foreach (FigurePart part in Enum.GetValues<FigurePart>())
        {
            Assert.True(Mathf.Angle(first.RotationOf(part), last.RotationOf(part)) < 0.5f, $"{name}: {part} jumps at the loop");
            Assert.True((first.OffsetOf(part) - last.OffsetOf(part)).Length() < 1e-3f, $"{name}: {part} jumps at the loop");
        }
        Assert.True(largestSwing > 5f, $"{name} hardly moves ({largestSwing:0.#}°)");
    }
}
