using System.Numerics;
using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Tests.Animation;

/// <summary>A headless host with one six-part figure and helpers to build small controllers in code.</summary>
internal sealed class FigureFixture : IDisposable
{
    public FigureFixture(AnimatorController? controller = null, string[]? omitParts = null, HeadlessOptions? options = null,
        string? controllerPath = null, Action<Animator>? beforeAdding = null)
    {
        Host = new HeadlessHost(options);
        Root = new GameObject("Hero");
        for (int i = 0; i < FigureParts.Count; i++)
        {
            if (omitParts?.Contains(FigureParts.Names[i]) == true) continue;
            var part = new GameObject(FigureParts.Names[i]);
            part.Transform.SetParent(Root.Transform, false);
            part.Transform.LocalPosition = Joints[i];
        }
        Animator = Root.AddComponent<Animator>();
        if (controller is not null) Animator.Controller = controller;
        if (controllerPath is not null) Animator.controllerPath = controllerPath;
        beforeAdding?.Invoke(Animator);
        Host.Scene.Add(Root);
    }

    /// <summary>Where the parts' pivots sit on a figure about 1.6 m tall: body at the waist, head at
    /// the neck, arms at the shoulders, legs at the hips. All are children of the root.</summary>
    public static readonly Vector3[] Joints =
    [
        new(0f, 0.75f, 0f), new(0f, 1.27f, 0f), new(-0.28f, 1.12f, 0f), new(0.28f, 1.12f, 0f), new(-0.11f, 0.72f, 0f), new(0.11f, 0.72f, 0f),
    ];

    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public Animator Animator { get; }

    public Transform Part(FigurePart part) => Root.Transform.Find(FigureParts.Names[(int)part])!;

    public void Dispose() => Host.Dispose();

    /// <summary>A clip that holds one part at a fixed Euler rotation, so blends can be checked exactly.</summary>
    public static ProceduralClip Hold(string name, FigurePart part, float x, float y = 0f, float z = 0f) =>
        new(name, 1f, _ => FigurePose.Rest.With(part, x, y, z));

    /// <summary>A controller: states (name, clip), transitions (from, to, condition, crossfade).</summary>
    public static AnimatorController Controller(AnimatorParameter[] parameters, (string name, ProceduralClip clip, bool loop)[] states,
        params (string? from, string to, AnimatorCondition[] when, float duration, float? exitTime)[] transitions)
    {
        var built = states.Select((s, i) => new AnimatorState(i, s.name, s.clip, s.loop, 1f)).ToArray();
        AnimatorState Find(string n) => built.Single(s => s.Name == n);
        var list = transitions.Select(t => new AnimatorTransition(t.from is null ? null : Find(t.from), Find(t.to), t.when, t.duration, t.exitTime)).ToArray();
        return new AnimatorController("test", parameters, built, built[0], list);
    }

    public static AnimatorCondition Trigger(int parameter) => new(parameter, ConditionMode.Trigger, 0);
    public static AnimatorCondition IntEquals(int parameter, int value) => new(parameter, ConditionMode.Equals, value);
}
