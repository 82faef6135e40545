using System.Numerics;
using Tolvane.Engine.Animation;
using static Tolvane.Engine.Animation.ClipMath;
using P = Tolvane.Engine.Animation.FigurePart;

namespace Tolvane;

// The celebrations of a rescued friend: five dances and the happy hop.
public sealed partial class GameClips
{
    private static IEnumerable<ProceduralClip> CelebrationClips()
    {
        yield return new("dance1", 1.0f, ArmPump);
        yield return new("dance2", 1.2f, SideSway);
        yield return new("dance3", 1.6f, Twist);
        yield return new("dance4", 1.0f, DiscoPoint);
        yield return new("dance5", 0.8f, ChickenHop);
        yield return new("savedHappy", 0.7f, SavedHappy);
    }

    // Both fists pumping over the head on the beat, knees bouncing.
    private static FigurePose ArmPump(float t)
    {
        const float L = 1.0f;
        float beat = Wave(t, L / 2f);
        float bounce = Swell(t, L / 2f);
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, -HipDrop(18f * bounce), 0f))
            .With(P.Head, 8f * bounce)
            .With(P.ArmL, -10f, 0f, -125f - 30f * beat)
            .With(P.ArmR, -10f, 0f, 125f + 30f * beat)
            .With(P.LegL, -18f * bounce)
            .With(P.LegR, -18f * bounce);
    }

    // Hips swaying side to side, arms swinging out with them.
    private static FigurePose SideSway(float t)
    {
        const float L = 1.2f;
        float sway = Wave(t, L);
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0.04f * sway, 0f, 0f))
            .With(P.Body, 0f, 0f, 10f * sway)
            .With(P.Head, 0f, 0f, -8f * sway)
            .With(P.ArmL, 0f, 0f, -55f + 40f * sway)
            .With(P.ArmR, 0f, 0f, 55f + 40f * sway)
            .With(P.LegL, 0f, 0f, 8f * sway)
            .With(P.LegR, 0f, 0f, 8f * sway);
    }

    // The twist: the body turning left and right, arms out level and counter-swinging.
    private static FigurePose Twist(float t)
    {
        const float L = 1.6f;
        float turn = Wave(t, L / 2f);
        float dip = Swell(t, L);
        float left = -15f * turn - 15f * dip, right = 15f * turn - 15f * dip;
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, -HipDrop(left, right), 0f))
            .With(P.Body, 0f, 30f * turn, 0f)
            .With(P.Head, 0f, -15f * turn, 0f)
            .With(P.ArmL, 20f * turn, 0f, -85f)
            .With(P.ArmR, -20f * turn, 0f, 85f)
            .With(P.LegL, left)
            .With(P.LegR, right);
    }

    // Right arm pointing up to the sky and down to the floor, left hand on the hip.
    private static FigurePose DiscoPoint(float t)
    {
        const float L = 1.0f;
        float point = Wave(t, L);
        float hips = Wave(t, L / 2f);
        return FigurePose.Rest
            .With(P.Body, 0f, 0f, 6f * hips)
            .With(P.Head, -5f * point, 0f, -6f * point)
            .With(P.ArmR, -20f, 0f, 95f + 60f * point)
            .With(P.ArmL, -25f, 0f, -35f)
            .With(P.LegL, 0f, 0f, -10f)
            .With(P.LegR, -12f * Swell(t, L / 2f), 0f, 6f);
    }

    // Hopping in place and flapping the elbows like wings, the head pecking.
    private static FigurePose ChickenHop(float t)
    {
        const float L = 0.8f;
        float hop = Hop(t, L / 2f);
        float flap = Wave(t, L / 4f);
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, 0.06f * hop, 0f))
            .With(P.Body, 6f, 0f, 0f)
            .With(P.Head, 10f * Wave(t, L / 2f))
            .With(P.ArmL, 10f, 0f, -40f - 25f * flap)
            .With(P.ArmR, 10f, 0f, 40f + 25f * flap)
            .With(P.LegL, -15f * hop)
            .With(P.LegR, -15f * hop);
    }

    // Rescued and overjoyed: quick hops with both arms up, waving.
    private static FigurePose SavedHappy(float t)
    {
        const float L = 0.7f;
        float hop = Hop(t, L);
        float wave = Wave(t, L / 2f);
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, 0.12f * hop, 0f))
            .With(P.Head, -10f * hop)
            .With(P.ArmL, -15f, 0f, -150f - 15f * wave)
            .With(P.ArmR, -15f, 0f, 150f + 15f * wave)
            .With(P.LegL, -25f * hop)
            .With(P.LegR, -25f * hop);
    }
}
