/*
 * Checks that an impact moves the main camera by a small, bounded amount for a short time and then
 * leaves it where it would have been without the shake. The constructor builds a headless scene
 * with a camera at Rest and a CameraShakeHaptics over that scene; the tests fire impacts and step
 * the host. LargestOffset measures the shake against a position it asks for again after each step,
 * so it serves both a still camera and one that SlidingRig moves.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Game.Tests.Services;

public sealed class CameraShakeTests : IDisposable
{
    private static readonly Vector3 Rest = new(0, 2, -5);
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly CameraShakeHaptics _haptics;

    public CameraShakeTests()
    {
        _camera = _host.Scene.CreateObject("Main Camera").AddComponent<Camera>();
        _camera.Transform.Position = Rest;
        _haptics = new CameraShakeHaptics(_host.Scene);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Steps frame by frame for a while and gives the largest distance from where the camera should be.</summary>
    private float LargestOffset(double seconds, Func<Vector3> expected)
    {
        float largest = 0;
        // Counts 60 steps to the second and rounds up, so 0.1 seconds is 6 frames and a part of a
        // frame still gets a step.
        for (int i = 0; i < (int)Math.Ceiling(seconds * 60); i++)
        {
            _host.Step();
            largest = Math.Max(largest, Vector3.Distance(_camera.Transform.Position, expected()));
        }
        return largest;
    }

    [Theory]
    [InlineData(HapticImpact.Light)]
    [InlineData(HapticImpact.Heavy)]
    public void An_impact_shakes_the_camera_briefly_within_its_strength_and_puts_it_back(HapticImpact impact)
    {
        _haptics.Impact(impact);

        float during = LargestOffset(CameraShakeHaptics.ShakeSeconds, () => Rest);
        // The lower bound proves that the camera moved at all; the small addition to the upper one
        // absorbs float rounding.
        Assert.InRange(during, 1e-4f, CameraShakeHaptics.AmplitudeOf(impact) + 1e-5f);
        _host.Step();
        Assert.Equal(Rest, _camera.Transform.Position);
    }

    [Fact]
    public void With_haptics_off_nothing_moves_and_switching_off_ends_a_shake()
    {
        _haptics.Enabled = false;
        _haptics.Impact(HapticImpact.Heavy);
        Assert.Equal(0, LargestOffset(0.1, () => Rest));

        _haptics.Enabled = true;
        _haptics.Impact(HapticImpact.Heavy);
        // Two frames into the shake, so that switching off has something to end.
        _host.Step(2);
        _haptics.Enabled = false;
        _host.Step();
        Assert.Equal(Rest, _camera.Transform.Position);
    }

    [Fact]
    public void A_camera_rig_that_places_the_camera_each_frame_keeps_it_on_track_without_drift()
    {
        var rig = _host.Scene.CreateObject("Rig").AddComponent<SlidingRig>();
        rig.Target = _camera.Transform;
        // The shake must come after the rig, as it does when the first impact adds it.
        _host.Step();
        _haptics.Impact(HapticImpact.Heavy);

        float during = LargestOffset(CameraShakeHaptics.ShakeSeconds, () => rig.Track);
        _host.Step();

        Assert.InRange(during, 1e-4f, CameraShakeHaptics.AmplitudeOf(HapticImpact.Heavy) + 1e-5f);
        Assert.Equal(rig.Track, _camera.Transform.Position);
    }

    /// <summary>Moves the camera along x at one metre a second, placing it afresh every frame.</summary>
    private sealed class SlidingRig : Component
    {
        public Transform? Target;
        /// <summary>
        /// Comes from the clock and not from the camera's position, so an offset left over from the
        /// last frame cannot add up.
        /// </summary>
        public Vector3 Track => new(Time.RealTime, 2, -5);
        protected override void Update()
        {
            if (Target is not null) Target.Position = Track;
        }
    }
}
