using System.Numerics;
using Tolvane.Engine.Animation;
using static Tolvane.Engine.Animation.ClipMath;
using P = Tolvane.Engine.Animation.FigurePart;

namespace Tolvane;

/// <summary>
/// The game's own clips on top of the engine's stock ones: the hero straining before a blast, the
/// zombies' shambling, the rescued friends' celebrations. Known to controllers once the game's
/// assembly is registered with the content.
/// </summary>
public sealed partial class GameClips : IClipSet
{
    public IEnumerable<ProceduralClip> Clips()
    {
        yield return new("fartIdle", 1.6f, FartIdle);
        foreach (var clip in ShamblingClips()) yield return clip;
        foreach (var clip in CelebrationClips()) yield return clip;
    }

    // Squat and strain: knees out, fists clenched by the hips, a tremble at the bottom of each squat.
    private static FigurePose FartIdle(float t)
    {
        const float L = 1.6f;
        float squat = Swell(t, L);
        float tremble = Wave(t, L / 12f) * squat;
        float knees = 32f * squat;
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, -HipDrop(knees), 0f))
            .With(P.Body, 12f * squat + tremble, 0f, 1.5f * tremble)
            .With(P.Head, -4f * squat - 2f * tremble)
            .With(P.ArmL, -15f * squat, 0f, -22f * squat)
            .With(P.ArmR, -15f * squat, 0f, 22f * squat)
            .With(P.LegL, -knees, 0f, -8f * squat)
            .With(P.LegR, -knees, 0f, 8f * squat);
    }
}
