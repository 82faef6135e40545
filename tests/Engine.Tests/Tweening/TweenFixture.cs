/*
 * Gives the tween tests a runtime without a window, access to its log, and comparisons with a
 * tolerance. A test creates a fixture, makes objects, advances time only through Step, and
 * disposes the fixture, which disposes the host. FrameProbe is attached to an object when code has
 * to run inside a frame instead of between two steps.
 */
using System.Numerics;
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.Tests.Tweening;

/// <summary>A headless runtime stepped at 1/60 s and helpers to make objects to tween.</summary>
public sealed class TweenFixture : IDisposable
{
    public TweenFixture(double frameSeconds = 1.0 / 60.0) =>
        Host = new HeadlessHost(new HeadlessOptions { FrameSeconds = frameSeconds });

    public HeadlessHost Host { get; }
    public TweenRunner Tweens => Host.Runtime.Tweens;

    public Transform Make(string name = "box", Transform? parent = null) => Host.Scene.CreateObject(name, parent).Transform;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Queries the log anew when enumerated, so a test sees messages written by frames stepped just
    /// before.
    /// </summary>
    public IEnumerable<string> Errors => Host.LogLines.Errors.Select(e => e.Message);
    public IEnumerable<string> Warnings => Host.LogLines.Warnings.Select(e => e.Message);

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// A NaN result fails, since a comparison with NaN is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the distance between the points, so the tolerance covers all axes together.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Runs an action in its Update (or LateUpdate), once, so a test can make tweens inside a frame phase.</summary>
public sealed class FrameProbe : Component
{
    public Action? OnUpdate;
    public Action? OnLateUpdate;

    protected internal override void Update()
    {
        var a = OnUpdate;
        // Cleared before the call, so an action may set a new one for the next frame, and one that
        // throws is not repeated.
        OnUpdate = null;
        a?.Invoke();
    }

    protected internal override void LateUpdate()
    {
        var a = OnLateUpdate;
        OnLateUpdate = null;
        a?.Invoke();
    }
}
