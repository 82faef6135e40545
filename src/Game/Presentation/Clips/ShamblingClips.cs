using System.Numerics;
using Tolvane.Engine.Animation;
using static Tolvane.Engine.Animation.ClipMath;
using P = Tolvane.Engine.Animation.FigurePart;

namespace Tolvane;

// The shambling clips: arms held out forward, head lolling to one side.
public sealed partial class GameClips
{
    private static IEnumerable<ProceduralClip> ShamblingClips()
    {
        yield return new("zombieWalking", 1.6f, ZombieWalking);
        yield return new("zombieAttack", 1.0f, ZombieAttack);
        yield return new("zombieIdle", 2.0f, ZombieIdle);
    }

    // A slow lurching shuffle, arms straight out in front.
    private static FigurePose ZombieWalking(float t)
    {
        const float L = 1.6f;
        float stride = Wave(t, L);
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, -HipDrop(20f * stride), 0f))
            .With(P.Body, 8f, 0f, 6f * stride)
            .With(P.Head, 10f, 0f, 15f + 5f * Wave(t, L, 0.25f))
            .With(P.ArmL, -85f + 5f * stride, 0f, -4f)
            .With(P.ArmR, -85f - 5f * stride, 0f, 4f)
            .With(P.LegL, 20f * stride)
            .With(P.LegR, -20f * stride);
    }

    // Arms raised high, then clubbed down with a lunge of the body; repeats while the state lasts.
    private static FigurePose ZombieAttack(float t)
    {
        float raise = Phase(t, 0f, 0.4f) * (1f - Phase(t, 0.4f, 0.55f));
        float strike = Phase(t, 0.4f, 0.55f) * (1f - Phase(t, 0.7f, 1.0f));
        float arms = -85f - 60f * raise + 40f * strike;
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, 0f, 0.06f * strike))
            .With(P.Body, 5f - 5f * raise + 18f * strike)
            .With(P.Head, 10f + 10f * strike, 0f, 15f * (1f - strike))
            .With(P.ArmL, arms, 0f, -6f)
            .With(P.ArmR, arms, 0f, 6f)
            .With(P.LegL, -12f * strike)
            .With(P.LegR, 10f * strike);
    }

    // Standing and swaying, arms drooping forward.
    private static FigurePose ZombieIdle(float t)
    {
        const float L = 2.0f;
        float sway = Wave(t, L);
        return FigurePose.Rest
            .With(P.Body, 6f, 0f, 4f * sway)
            .With(P.Head, 12f, 0f, 20f + 4f * Wave(t, L, 0.25f))
            .With(P.ArmL, -70f + 4f * Wave(t, L / 2f), 0f, -3f)
            .With(P.ArmR, -70f - 4f * Wave(t, L / 2f), 0f, 3f)
            .With(P.LegL, 0f, 0f, -3f)
            .With(P.LegR, 0f, 0f, 3f);
    }
}
