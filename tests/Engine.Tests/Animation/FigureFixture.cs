using System.Numerics;
using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Tests.Animation;

/// <summary>A headless host with one six-part figure and helpers to build small controllers in code.</summary>
internal sealed class FigureFixture : IDisposable
{
    public FigureFixture(AnimatorController? controller = null, string[]? omitParts = null, HeadlessOptions? options = null,
        string? controllerPath = null)
    {
        Host = new HeadlessHost(options);
        Root = new GameObject("Hero");
        foreach (var name in FigureParts.Names)
        {
            if (omitParts?.Contains(name) == true) continue;
            var part = new GameObject(name);
            part.Transform.SetParent(Root.Transform, false);
            // Parts sit at their joints; a non-identity rest shows that poses are applied on top of it.
            part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        }
        Animator = Root.AddComponent<Animator>();
        if (controller is not null) Animator.Controller = controller;
        if (controllerPath is not null) Animator.controllerPath = controllerPath;
        Host.Scene.Add(Root);
    }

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
