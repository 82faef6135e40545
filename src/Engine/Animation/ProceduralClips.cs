using System.Numerics;
using static Tolvane.Engine.Animation.ClipMath;
using P = Tolvane.Engine.Animation.FigurePart;

namespace Tolvane.Engine.Animation;

/// <summary>
/// The stock clips every figure can play: rest, idle, fall, win, waving, jump and walking. A game adds
/// its own through <see cref="ClipLibrary"/>. Each is a function of time; the looping ones only use
/// waves whose periods divide the clip length, so they loop without a jump.
/// </summary>
public static class ProceduralClips
{
    private static readonly Dictionary<string, ProceduralClip> ByName = Build();

    /// <summary>Every clip, by name.</summary>
    public static IReadOnlyDictionary<string, ProceduralClip> All => ByName;

    /// <summary>The clip of that name, or null.</summary>
    public static ProceduralClip? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>Stands still in the rest pose; what a figure plays when its controller cannot be read.</summary>
    public static ProceduralClip RestClip => ByName["rest"];

    private static Dictionary<string, ProceduralClip> Build()
    {
        var clips = new List<ProceduralClip>
        {
            new("rest", 1f, _ => FigurePose.Rest),
            new("idle", 2.4f, Idle),
            new("fall", 0.8f, Fall),
            new("win", 1.0f, Win),
            new("waving", 1.2f, Waving),
            new("jump", 0.9f, Jump),
            new("walking", 1.0f, Walking),
        };
        return clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    // Breathing: the chest rises, the head nods a little, the arms sway by the sides.
    private static FigurePose Idle(float t)
    {
        const float L = 2.4f;
        float breath = Swell(t, L);
        var shoulders = new Vector3(0f, 0.008f * breath, 0f);
        return FigurePose.Rest
            .With(P.Body, -1.5f * breath)
            .Moved(P.Head, shoulders).Moved(P.ArmL, shoulders).Moved(P.ArmR, shoulders)
            .With(P.Head, 3f * Wave(t, L, 0.25f))
            .With(P.ArmL, 0f, 0f, -4f - 2f * breath)
            .With(P.ArmR, 0f, 0f, 4f + 2f * breath);
    }

    // Flailing on the way down: arms thrown up and circling, legs kicking.
    private static FigurePose Fall(float t)
    {
        const float L = 0.8f;
        float flail = Wave(t, L);
        return FigurePose.Rest
            .With(P.Head, -15f + 5f * Wave(t, L / 2f))
            .With(P.ArmL, 25f * flail, 0f, -150f - 15f * Wave(t, L, 0.25f))
            .With(P.ArmR, -25f * flail, 0f, 150f + 15f * Wave(t, L, 0.25f))
            .With(P.LegL, 30f * flail, 0f, -8f)
            .With(P.LegR, -30f * flail, 0f, 8f);
    }

    // Cheering: hops with both arms up, knees tucking at the top of each hop.
    private static FigurePose Win(float t)
    {
        const float L = 1.0f;
        float hop = Hop(t, L / 2f);
        float wiggle = 10f * Wave(t, L / 2f);
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, 0.15f * hop, 0f))
            .With(P.Head, -8f * hop)
            .With(P.ArmL, 0f, 0f, -160f - wiggle)
            .With(P.ArmR, 0f, 0f, 160f + wiggle)
            .With(P.LegL, -20f * hop)
            .With(P.LegR, -20f * hop);
    }

    // Waving: the right arm up, swinging side to side twice a cycle; the head tilts along.
    private static FigurePose Waving(float t)
    {
        const float L = 1.2f;
        float swing = Wave(t, L / 2f);
        return FigurePose.Rest
            .With(P.Head, 0f, 0f, 5f * swing)
            .With(P.Body, 0f, 0f, 2f * swing)
            .With(P.ArmR, -10f, 0f, 150f + 20f * swing)
            .With(P.ArmL, 0f, 0f, -6f);
    }

    // One jump: crouch, push off with the arms thrown up, then tuck for the flight and hold it.
    private static FigurePose Jump(float t)
    {
        float crouch = Phase(t, 0f, 0.2f) * (1f - Phase(t, 0.2f, 0.35f));
        float reach = Phase(t, 0.2f, 0.35f) * (1f - Phase(t, 0.45f, 0.7f));
        float tuck = Phase(t, 0.45f, 0.7f);
        // Only the crouch is on the ground; the flight itself is the game moving the figure.
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, -HipDrop(40f * crouch), 0f))
            .With(P.Body, 15f * crouch + 8f * tuck)
            .With(P.Head, 10f * crouch - 10f * reach)
            .With(P.ArmL, Mix(-30f * reach, -70f, tuck) + 20f * crouch, 0f, -140f * reach - 30f * tuck)
            .With(P.ArmR, Mix(-30f * reach, -70f, tuck) + 20f * crouch, 0f, 140f * reach + 30f * tuck)
            .With(P.LegL, -40f * crouch - 65f * tuck)
            .With(P.LegR, -40f * crouch - 50f * tuck);
    }

    // A walk cycle: legs swing opposite, arms opposite the legs, a bob on each step.
    private static FigurePose Walking(float t)
    {
        const float L = 1.0f;
        float stride = Wave(t, L);
        // The hips are lowest with the legs spread and highest as they pass: a bob on each step.
        return FigurePose.Rest
            .Moved(P.Body, new Vector3(0f, -HipDrop(30f * stride), 0f))
            .With(P.Body, 3f, 5f * stride, 0f)
            .With(P.Head, -2f, -4f * stride, 0f)
            .With(P.LegL, 30f * stride)
            .With(P.LegR, -30f * stride)
            .With(P.ArmL, -25f * stride, 0f, -5f)
            .With(P.ArmR, 25f * stride, 0f, 5f);
    }
}
