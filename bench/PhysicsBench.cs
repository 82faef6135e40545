/*
 * Sets the engine's physics against bare Jitter2 and prints how much slower the engine is as a
 * ratio of step times. Run does one discarded pass, then one Report per solver setting; Report
 * calls Measure for several rounds and boils the results down to medians. Measure builds a fresh
 * Ours and Raw from the same start poses, feeds both the same sweep velocity each step and returns
 * the per-step figures in a Round. The ratios mean something only while the two worlds hold the
 * same bodies, so a change to a shape, mass or pose in one belongs in the other too.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tolvane.Engine;
using Tolvane.Engine.Physics;

namespace Tolvane.Bench;

/// <summary>
/// 500 dynamic boxes dropped in a loose 10 × 10 × 5 pile on a floor while a trigger sphere sweeps
/// back and forth through them. Our physics world (components, transform sync, contact and trigger
/// hooks) and a raw Jitter2 world with the same bodies step side by side in one run, taking turns to
/// go first, so both see the same machine state. Two piles are measured apart, because they cost
/// different things: an awake pile (every box woken each step, so the solver and the transform sync
/// work on all of them) and a settled one (the last 5 s of a pile left to fall asleep, where what is
/// left is our per-step overhead over sleeping bodies).
/// </summary>
public static class PhysicsBench
{
    private const int Boxes = 500;
    private const int Steps = 900; // 15 s of game time
    /// <summary>
    /// The step counts written as 120 and 300 elsewhere stand for 2 s and 5 s only at this step
    /// length, so changing it makes the printed labels wrong.
    /// </summary>
    private const float Dt = 1f / 60f;

    private const int Rounds = 3;

    public static void Run()
    {
        Console.WriteLine($"physics: {Boxes} boxes settling, a trigger sphere sweeping, {Steps} steps of 1/60 s, {Rounds} rounds each");
        // The returned Round is dropped: this pass lets both worlds' code be compiled before the
        // first round that counts.
        Measure(deterministic: false, multithreaded: true, steps: 120, keepAwake: true); // warm-up
        Report("desktop: regular solver, multithreaded", deterministic: false, multithreaded: true);
        Report("tests/bot: deterministic solver, one thread", deterministic: true, multithreaded: false);
    }

    /// <summary>
    /// 300 steps are 5 s, exactly one crossing of the sphere from x = -10 to x = 10 before it would
    /// turn.
    /// </summary>
    private const int AwakeSteps = 300;

    /// <summary>
    /// The arrays hold one entry per step, in step order, which the slices in Report rely on; the
    /// four counts are read once, after the last step.
    /// </summary>
    private sealed record Round(double[] Ours, double[] Raw, long[] OursBytes, long[] RawBytes, int Enters, int Exits, int OursAsleep, int RawAsleep);

    private static void Report(string label, bool deterministic, bool multithreaded)
    {
        // ToArray runs the rounds here and once only. Left lazy, each later pass over the query
        // would run the whole simulation again.
        var rounds = Enumerable.Range(0, Rounds).Select(_ => Measure(deterministic, multithreaded, Steps, keepAwake: false)).ToArray();
        var awake = Enumerable.Range(0, Rounds).Select(_ => Measure(deterministic, multithreaded, AwakeSteps, keepAwake: true)).ToArray();
        Console.WriteLine();
        Console.WriteLine(label);
        Console.WriteLine($"  {"round",-8}{"ours median ms",16}{"raw median ms",15}{"ratio",8}{"ratio first 2 s",17}{"ratio last 5 s",16}{"ours p95",10}{"raw p95",9}");
        for (int r = 0; r < rounds.Length; r++)
        {
            var x = rounds[r];
            // The first 120 steps are the falling pile, the last 300 (steps 600 to 899) the
            // settled one. The slices throw if a round has fewer than 300 steps, so Steps must not
            // go below that.
            Console.WriteLine($"  {r + 1,-8}{Median(x.Ours),16:F3}{Median(x.Raw),15:F3}{Ratio(x.Ours, x.Raw),8:F3}" +
                              $"{Ratio(x.Ours[..120], x.Raw[..120]),17:F3}{Ratio(x.Ours[^300..], x.Raw[^300..]),16:F3}" +
                              $"{Percentile(x.Ours, 0.95),10:F3}{Percentile(x.Raw, 0.95),9:F3}");
        }
        // One ratio per round, then the middle one of the three. It can differ from the quotient
        // of the two medians printed beside it, which may come from different rounds.
        var ratios = rounds.Select(x => Ratio(x.Ours, x.Raw)).ToArray();
        Console.WriteLine($"  whole settling run: median step ours {Median(rounds.Select(x => Median(x.Ours)).ToArray()):F3} ms, raw {Median(rounds.Select(x => Median(x.Raw)).ToArray()):F3} ms;" +
                          $" ratio ours / raw {Median(ratios):F3} (median of rounds)");
        var settled = rounds.Select(x => Ratio(x.Ours[^300..], x.Raw[^300..])).ToArray();
        Console.WriteLine($"  settled pile (last 5 s): ours {Median(rounds.Select(x => Median(x.Ours[^300..])).ToArray()):F3} ms, raw {Median(rounds.Select(x => Median(x.Raw[^300..])).ToArray()):F3} ms;" +
                          $" ratio {Median(settled):F3} (target at most 1.15)");
        var awakeRatios = awake.Select(x => Ratio(x.Ours, x.Raw)).ToArray();
        Console.WriteLine($"  awake pile ({AwakeSteps} steps, every box woken each step): ours {Median(awake.Select(x => Median(x.Ours)).ToArray()):F3} ms, raw {Median(awake.Select(x => Median(x.Raw)).ToArray()):F3} ms;" +
                          $" ratio {Median(awakeRatios):F3} (target at most 1.15)");
        // Allocation, trigger and sleep figures come from the last round alone. Bytes are averaged
        // because a median would hide allocations that happen only on a few steps.
        var last = rounds[^1];
        Console.WriteLine($"  allocated a step on the main thread, whole run: ours {last.OursBytes.Average():F0} bytes, raw Jitter2 {last.RawBytes.Average():F0} bytes;" +
                          $" last 5 s: ours {last.OursBytes[^300..].Average():F0}, raw {last.RawBytes[^300..].Average():F0}");
        Console.WriteLine($"  trigger enters / exits {last.Enters} / {last.Exits}; boxes asleep at the end: ours {last.OursAsleep}, raw {last.RawAsleep}");
    }

    private static double Ratio(double[] ours, double[] raw) => Median(ours) / Median(raw);

    private static Round Measure(bool deterministic, bool multithreaded, int steps, bool keepAwake)
    {
        var poses = StartPoses();
        using var ours = new Ours(poses, deterministic, multithreaded);
        using var raw = new Raw(poses, deterministic, multithreaded);
        var oursMs = new double[steps];
        var rawMs = new double[steps];
        var oursBytes = new long[steps];
        var rawBytes = new long[steps];
        for (int i = 0; i < steps; i++)
        {
            var sweep = SweepVelocity(i);
            // Waking is done for both worlds before either is stepped, so its cost stays outside
            // the timed part.
            if (keepAwake)
            {
                ours.WakeAll();
                raw.WakeAll();
            }
            if (i % 2 == 0)
            {
                oursMs[i] = ours.Step(sweep, out oursBytes[i]);
                rawMs[i] = raw.Step(sweep, out rawBytes[i]);
            }
            else
            {
                rawMs[i] = raw.Step(sweep, out rawBytes[i]);
                oursMs[i] = ours.Step(sweep, out oursBytes[i]);
            }
        }
        return new Round(oursMs, rawMs, oursBytes, rawBytes, ours.Sweeper.Enters, ours.Sweeper.Exits, ours.Sleeping, raw.Sleeping);
    }

    /// <summary>Back and forth across the pile at 4 m/s, turning every 5 s.</summary>
    private static Vector3 SweepVelocity(int step) => new((step / 300) % 2 == 0 ? 4f : -4f, 0f, 0f);

    private static (Vector3 position, Quaternion rotation)[] StartPoses()
    {
        // The fixed seed gives every round the same pile. The order of the NextDouble calls is
        // part of that: swapping or adding one changes all later poses.
        var random = new Random(7);
        var poses = new (Vector3, Quaternion)[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            // Layers of 10 × 10, filled along x, then z, then up. Box 237 gets x = 7, z = 3, y =
            // 2, so it starts at (3.25, 3.4, -1.95) before a shift of up to 0.15 m along x and z.
            int x = i % 10, z = i / 10 % 10, y = i / 100;
            var jitter = new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 0.3f;
            var turn = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble(), (float)random.NextDouble() * 0.3f, 0f);
            poses[i] = (new Vector3((x - 4.5f) * 1.3f, 0.6f + y * 1.4f, (z - 4.5f) * 1.3f) + jitter, turn);
        }
        return poses;
    }

    /// <summary>
    /// Starts clear of the pile, whose centres lie within 6 m of the middle along x. With radius
    /// 1.5 at height 1.5 the sphere spans heights 0 to 3, just above the floor's top face.
    /// </summary>
    private static readonly Vector3 SphereStart = new(-10f, 1.5f, 0f);
    private const float SphereRadius = 1.5f;

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Sorts a copy, since callers still slice the same array by step. The index is p times the
    /// length, cut down and capped at the last entry: three values at 0.5 give index 1, the middle;
    /// 900 give index 450. An empty array throws.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    private static double Elapsed(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Counts what the sweeping sphere passes through.</summary>
    private sealed class Sweeper : Component
    {
        public int Enters;
        public int Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private sealed class Ours : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly Rigidbody _sphere;
        private readonly List<Rigidbody> _bodies = new();

        public Ours((Vector3, Quaternion)[] poses, bool deterministic, bool multithreaded)
        {
            _host = new HeadlessHost(new HeadlessOptions { DeterministicPhysics = deterministic });
            var physics = _host.Runtime.Physics;
            physics.Multithreaded = multithreaded;
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
            _host.Scene.Add(floor);
            foreach (var (position, rotation) in poses)
            {
                var box = new GameObject("Box");
                box.Transform.SetPositionAndRotation(position, rotation);
                _bodies.Add(box.AddComponent<Rigidbody>());
                // No size is set, so the collider's default applies; it has to equal the 1 m cube
                // in Raw for a fair comparison.
                box.AddComponent<BoxCollider>();
                _host.Scene.Add(box);
            }
            var sphere = new GameObject("Sweeper");
            sphere.Transform.Position = SphereStart;
            _sphere = sphere.AddComponent<Rigidbody>();
            _sphere.useGravity = false;
            var collider = sphere.AddComponent<SphereCollider>();
            collider.radius = SphereRadius;
            collider.isTrigger = true;
            Sweeper = sphere.AddComponent<Sweeper>();
            _host.Scene.Add(sphere);
        }

        public Sweeper Sweeper { get; }
        public void WakeAll() { foreach (var body in _bodies) body.WakeUp(); }
        public int Sleeping => _bodies.Count(b => b.IsSleeping);

        public double Step(Vector3 sweep, out long allocated)
        {
            // Set again on every step, so nothing that slowed the sphere in the last step carries
            // over, and set before the clock starts.
            _sphere.Velocity = sweep;
            // The byte counter is read outside the two clock readings so it is not timed. It
            // covers the calling thread only: what worker threads allocate in a multithreaded step
            // is not in the figure.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // Steps the physics directly instead of a whole host frame, so that other frame work
            // does not count against the engine.
            _host.Runtime.Physics.Step(Dt);
            double ms = Elapsed(start);
            allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            return ms;
        }

        public void Dispose()
        {
            _host.Runtime.Physics.Dispose();
            _host.Dispose();
        }
    }

    /// <summary>The same bodies in a bare Jitter2 world; its sphere is kept out of contacts by a filter.</summary>
    private sealed class Raw : IDisposable, IBroadPhaseFilter
    {
        private readonly World _world;
        private readonly RigidBody _sphere;
        private readonly List<RigidBody> _bodies = new();
        private readonly bool _multithreaded;

        public Raw((Vector3, Quaternion)[] poses, bool deterministic, bool multithreaded)
        {
            _multithreaded = multithreaded;
            _world = new World
            {
                ThreadModel = World.ThreadModelType.Regular,
                SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
                BroadPhaseFilter = this,
            };
            var floor = _world.CreateRigidBody();
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
            floor.AddShape(new BoxShape(60f, 1f, 60f));
            foreach (var (position, rotation) in poses)
            {
                var body = _world.CreateRigidBody();
                body.Position = position;
                body.Orientation = rotation;
                body.AddShape(new BoxShape(1f));
                body.SetMassInertia(1f);
                // No linear damping; the angular part is scaled by Dt to about 0.00083 a step, so
                // it follows a change of step length.
                body.Damping = (0f, 0.05f * Dt); // the same drag our bodies get by default
                _bodies.Add(body);
            }
            _sphere = _world.CreateRigidBody();
            _sphere.Position = SphereStart;
            _sphere.AffectedByGravity = false;
            _sphere.AddShape(new SphereShape(SphereRadius));
        }

        /// <summary>
        /// The floor and sphere are not in _bodies, so here, as in Ours, only boxes are counted and
        /// woken.
        /// </summary>
        public int Sleeping => _bodies.Count(b => !b.IsActive);
        public void WakeAll() { foreach (var body in _bodies) body.SetActivationState(true); }

        /// <summary>
        /// False drops the pair before contacts are made. A box against the floor passes; any pair
        /// with the sphere in it is dropped, so the sphere glides through without pushing boxes, as
        /// the trigger does in Ours. Proxies that are not rigid body shapes pass.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb || (sa.RigidBody != _sphere && sb.RigidBody != _sphere);

        public double Step(Vector3 sweep, out long allocated)
        {
            _sphere.Velocity = sweep;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            _world.Step(Dt, _multithreaded);
            double ms = Elapsed(start);
            allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            return ms;
        }

        public void Dispose() => _world.Dispose();
    }
}
