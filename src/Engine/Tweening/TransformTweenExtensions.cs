using System.Numerics;

namespace Tolvane.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each one targets the transform and is owned by its object, so destroying
/// the object kills it; <c>SetOwner</c> changes that. The start value is read when the tween starts.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween DOMove(this Transform t, Vector3 end, float duration) => Vector(t, TransformValue.Position, Axes.All, end, duration);
    public static Tween DOMoveX(this Transform t, float end, float duration) => Vector(t, TransformValue.Position, Axes.X, new Vector3(end, 0, 0), duration);
    public static Tween DOMoveY(this Transform t, float end, float duration) => Vector(t, TransformValue.Position, Axes.Y, new Vector3(0, end, 0), duration);
    public static Tween DOMoveZ(this Transform t, float end, float duration) => Vector(t, TransformValue.Position, Axes.Z, new Vector3(0, 0, end), duration);

    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) => Vector(t, TransformValue.LocalPosition, Axes.All, end, duration);
    public static Tween DOLocalMoveX(this Transform t, float end, float duration) => Vector(t, TransformValue.LocalPosition, Axes.X, new Vector3(end, 0, 0), duration);
    public static Tween DOLocalMoveY(this Transform t, float end, float duration) => Vector(t, TransformValue.LocalPosition, Axes.Y, new Vector3(0, end, 0), duration);
    public static Tween DOLocalMoveZ(this Transform t, float end, float duration) => Vector(t, TransformValue.LocalPosition, Axes.Z, new Vector3(0, 0, end), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween DOScale(this Transform t, Vector3 end, float duration) => Vector(t, TransformValue.LocalScale, Axes.All, end, duration);
    public static Tween DOScale(this Transform t, float end, float duration) => DOScale(t, new Vector3(end), duration);
    public static Tween DOScaleX(this Transform t, float end, float duration) => Vector(t, TransformValue.LocalScale, Axes.X, new Vector3(end, 0, 0), duration);
    public static Tween DOScaleY(this Transform t, float end, float duration) => Vector(t, TransformValue.LocalScale, Axes.Y, new Vector3(0, end, 0), duration);
    public static Tween DOScaleZ(this Transform t, float end, float duration) => Vector(t, TransformValue.LocalScale, Axes.Z, new Vector3(0, 0, end), duration);

    /// <summary>Turns the world rotation to Euler degrees (z, then x, then y), the shortest way round.</summary>
    public static Tween DORotate(this Transform t, Vector3 endEulerDegrees, float duration) => DORotateQuaternion(t, Mathf.Euler(endEulerDegrees), duration);
    public static Tween DORotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Own(t, new TransformRotationTween(TweenRunner.For(t), t, local: false, end, duration));

    /// <summary>Turns the local rotation to Euler degrees, the shortest way round.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEulerDegrees, float duration) => DOLocalRotateQuaternion(t, Mathf.Euler(endEulerDegrees), duration);
    public static Tween DOLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Own(t, new TransformRotationTween(TweenRunner.For(t), t, local: true, end, duration));

    /// <summary>Turns the object to face a world point (its +z toward it), the shortest way round.</summary>
    public static Tween DOLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3? up = null) =>
        Own(t, new TransformRotationTween(TweenRunner.For(t), t, worldPoint, up ?? Vector3.UnitY, duration));

    /// <summary>Hops to a world point: <paramref name="jumpPower"/> is the height of each hop above the straight line.</summary>
    public static Tween DOJump(this Transform t, Vector3 endWorldPosition, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(t, local: false, endWorldPosition, jumpPower, numJumps, duration, snapping);

    public static Tween DOLocalJump(this Transform t, Vector3 endLocalPosition, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(t, local: true, endLocalPosition, jumpPower, numJumps, duration, snapping);

    /// <summary>Punches the local position toward <paramref name="punch"/> and back (vibrato: swings per second).</summary>
    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(t, OffsetTween.Punch(TweenRunner.For(t), t, OffsetValue.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local scale by <paramref name="punch"/> (added to the scale) and back.</summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(t, OffsetTween.Punch(TweenRunner.For(t), t, OffsetValue.LocalScale, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local rotation by Euler degrees and back.</summary>
    public static Tween DOPunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(t, OffsetTween.Punch(TweenRunner.For(t), t, OffsetValue.LocalRotation, punchDegrees, duration, vibrato, elasticity));

    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Own(t, OffsetTween.Shake(TweenRunner.For(t), t, OffsetValue.LocalPosition, strength, duration, vibrato, randomness, fadeOut));

    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOShakePosition(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Own(t, OffsetTween.Shake(TweenRunner.For(t), t, OffsetValue.LocalScale, strength, duration, vibrato, randomness, fadeOut));

    public static Tween DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOShakeScale(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Kills (or completes) every tween on this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => t.GameObject.Scene?.Runtime.Tweens.Kill(t, complete) ?? 0;

    /// <summary>Completes every tween on this transform (end values, completion callbacks); returns how many.</summary>
    public static int DOComplete(this Transform t) => t.GameObject.Scene?.Runtime.Tweens.Complete(t) ?? 0;

    private static Tween Vector(Transform t, TransformValue value, Axes axes, Vector3 end, float duration) =>
        Own(t, new TransformVectorTween(TweenRunner.For(t), t, value, axes, end, duration));

    private static Tween Jump(Transform t, bool local, Vector3 end, float power, int jumps, float duration, bool snapping)
    {
        var runner = TweenRunner.For(t);
        if (jumps < 1)
        {
            runner.Log.Warning($"jump of '{t.Name}' asked for {jumps} hops; one hop is used");
            jumps = 1;
        }
        return Own(t, new JumpTween(runner, t, local, end, power, jumps, snapping, duration));
    }

    private static Tween Own(Transform t, Tween tween) =>
        tween.Runner.Add(tween).SetTarget(t).SetOwner(t.GameObject);
}
