/*
 * Runs particle bursts on a headless host and checks how many particles live, where they go and
 * how their settings are read. Most tests go through Effect, which configures a ParticleBurst
 * before adding it to the scene, since the first burst is released on adding. Time then moves just
 * through the host's steps, so counts follow from rate, duration and lifetime. Presets are JSON
 * files under a temporary content folder that the constructor makes and Dispose deletes; the last
 * test reads the real content folder instead.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and parallel runs cannot meet in one.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "windbag-fx-" + Guid.NewGuid().ToString("N"));

    public ParticleTests() => Directory.CreateDirectory(Path.Combine(_content, "Effects"));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private HeadlessHost Host() => new(new HeadlessOptions { ContentRoot = _content });

    private static ParticleBurst Effect(HeadlessHost host, ParticleSettings settings, string? preset = null)
    {
        var obj = new GameObject("Effect");
        var burst = obj.AddComponent<ParticleBurst>();
        burst.settings = settings;
        burst.preset = preset;
        // Adding comes last because it wakes the component, which reads its settings and preset
        // and releases the burst at that moment. Settings assigned later would miss it.
        host.Scene.Add(obj);
        return burst;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_on_game_time_and_freezes_with_it()
    {
        using var host = Host();
        var burst = Effect(host, new ParticleSettings { burstCount = 30, duration = 0.1f, lifetimeMin = 1f, lifetimeMax = 1f, gravity = 9.81f, speedMin = 0, speedMax = 0 });
        Assert.Equal(30, burst.ParticleCount);

        host.StepSeconds(0.5);
        Assert.Equal(30, burst.ParticleCount);
        // After half a second from rest, gravity gives a speed of about 9.81 × 0.5 = 4.9 downwards
        // and a fall of about 1.2, hence the bounds of 4 and 1.
        Assert.All(burst.Particles.ToArray(), p => Assert.True(p.Velocity.Y < -4f && p.Position.Y < -1f, $"{p.Position} {p.Velocity}"));

        host.Time.TimeScale = 0;
        // ToArray takes a snapshot, so the comparison after two frozen seconds is against old
        // values and not the live particles.
        var frozen = burst.Particles.ToArray();
        host.StepSeconds(2);
        Assert.Equal(frozen, burst.Particles.ToArray());

        host.Time.TimeScale = 1;
        // 0.5 + 0.6 seconds of running time passes the one-second lifetime; the two frozen seconds
        // do not count.
        host.StepSeconds(0.6);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsAlive);
    }

    [Fact]
    public void A_stream_releases_its_rate_for_its_duration_and_a_loop_keeps_going()
    {
        using var host = Host();
        var once = Effect(host, new ParticleSettings { burstCount = 0, ratePerSecond = 60, duration = 1f, lifetimeMin = 10, lifetimeMax = 10 });
        var looped = Effect(host, new ParticleSettings { burstCount = 5, ratePerSecond = 0, duration = 0.5f, loop = true, lifetimeMin = 10, lifetimeMax = 10 });
        host.StepSeconds(3);
        // 60 per second for one second is 60, give or take one for where the frame edges fall. The
        // lifetime of 10 keeps them all alive to be counted.
        Assert.InRange(once.ParticleCount, 59, 61);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // Bursts at 0, 0.5 and so on up to 2.5 seconds make 6 × 5 = 30; one landing right at 3
        // seconds makes 35.
        Assert.InRange(looped.ParticleCount, 30, 35);   // a new burst of 5 every half second
    }

    [Fact]
    public void Spawning_an_effect_leaves_the_games_random_picks_alone()
    {
        // Each run gets a fresh host, so both start from the same random state. If the effect drew
        // from the game's generator, its 50 particles would shift the five picks that follow.
        int[] Picks(bool withEffect)
        {
            using var host = Host();
            if (withEffect) Effect(host, new ParticleSettings { burstCount = 50 });
            return Enumerable.Range(0, 5).Select(_ => host.Runtime.Random.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Picks(false), Picks(true));
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        using var host = Host();
        var burst = Effect(host, new ParticleSettings { burstCount = 500, maxParticles = 120, lifetimeMin = 5, lifetimeMax = 5 });
        // The opening burst already filled the cap of 120, so this call has no room to add any.
        burst.Emit(50);
        Assert.Equal(120, burst.ParticleCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Directions_stay_inside_the_spread_cone(float halfAngle)
    {
        var random = new Random(5);
        var axis = Vector3.Normalize(new Vector3(0.3f, -1, 0.2f));
        for (int i = 0; i < 500; i++)
        {
            var d = ParticleMath.DirectionInCone(axis, halfAngle, random);
            Assert.Equal(1f, d.Length(), 3);
            // Rounding can push the dot product just past 1, where Acos gives NaN and the check
            // below would fail. Near 1 Acos is also steep: one float step under 1 already reads as
            // about 0.02°, which the 0.1° margin absorbs.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, axis), -1, 1)) * Mathf.Rad2Deg;
            Assert.True(angle <= halfAngle + 0.1f, $"{angle}° outside {halfAngle}°");
        }
    }

    [Fact]
    public void A_preset_file_configures_the_effect_and_scale_grows_it()
    {
        File.WriteAllText(Path.Combine(_content, "Effects", "Confetti.json"), """
            { "burstCount": 40, "speedMin": 2, "speedMax": 2, "spreadAngle": 0, "direction": [0, 1, 0],
              "palette": [[1, 0, 0, 1], "#00FF00"], "look": "Square", "sizeStart": 0.1, "sizeEnd": 0.1 }
            """);
        using var host = Host();
        var obj = new GameObject("Confetti");
        obj.Transform.LocalScale = new Vector3(3, 3, 3);
        obj.AddComponent<ParticleBurst>().preset = "Effects/Confetti";
        host.Scene.Add(obj);
        var burst = obj.GetComponent<ParticleBurst>()!;

        Assert.Equal(40, burst.ParticleCount);
        Assert.Equal(ParticleLook.Square, burst.settings.look);
        Assert.All(burst.Particles.ToArray(), p =>
        {
            // The scale of 3 multiplies speed and size: 2 × 3 = 6 and 0.1 × 3 = 0.3. No frame has
            // run yet, so the velocity is still the starting one.
            Assert.Equal(6f, p.Velocity.Y, 3);
            Assert.True(p.Tint == Color.Red || p.Tint == Color.Green, $"{p.Tint}");
            Assert.Equal(0.3f, burst.SizeOf(p), 3);
        });
    }

    // A missing preset leaves the effect its own settings; a preset with one unreadable field is
    // used without that field, which keeps the preset record's default.
    [Theory]
    [InlineData(null, "no file", 7)]
    [InlineData("{ \"burstCount\": \"many\" }", "burstCount: ", 20)]
    [InlineData("{ \"burstCount\": 5, \"direction\": [0, 1] }", "direction: ", 5)]
    public void A_missing_or_broken_preset_is_logged(string? text, string reason, int particles)
    {
        if (text is not null) File.WriteAllText(Path.Combine(_content, "Effects", "Broken.json"), text);
        using var host = Host();
        var burst = Effect(host, new ParticleSettings { burstCount = 7 }, "Effects/Broken");
        Assert.Equal(particles, burst.ParticleCount);
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("Effects/Broken") && e.Message.Contains(reason));
    }

    [Fact]
    public void The_shipped_presets_all_read()
    {
        // Test binaries run from a build folder, so the search climbs until it meets the solution
        // file. At the top of the drive Parent is null, and the throw ends the loop.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "Windbag.slnx"))) repo = repo.Parent ?? throw new DirectoryNotFoundException("repository root not found above the tests");
        var shipped = Path.Combine(repo.FullName, "content");
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = shipped });
        foreach (var name in new[] { "GasPuff", "Fire", "Smoke", "Confetti", "ConfettiRain" })
            Assert.NotNull(host.Runtime.Content.LoadData<ParticleSettings>("Effects/" + name));
        // A preset with an unreadable field still loads, so a non-null result alone would not
        // prove it clean; the log must be empty as well.
        Assert.Empty(host.LogLines.Errors);
        Assert.Empty(host.LogLines.Warnings);
    }
}
