/*
 * Runs particle systems and trails through a headless Runtime stepped by hand, and checks particle
 * counts, play state, bounds and memory use. Each test creates its Runtime first and only then
 * builds scene objects, which are not handed the runtime they live in. Time passes only through
 * Tick at a fixed 1/60 s, so an expected count follows from rate, lifetime and number of frames.
 * The last class also renders, because it measures what a single Render call allocates.
 */
using System.Numerics;
using Morvane.Engine.Effects;

namespace Morvane.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// The setup runs before AddComponent, so its values are in place when the component joins the
    /// object. PlayOnAwake is turned off ahead of the setup, which lets a test turn it on again.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("Effect");
        var ps = new ParticleSystem { PlayOnAwake = false };
        setup(ps);
        o.AddComponent(ps);
        return ps;
    }

    private static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(1f / 60f);
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_particles_die_after_their_lifetime()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.RateOverTime = 0f;
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 25));
        });
        ps.Play();
        Assert.Equal(25, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // The 25 particles live 0.5 s, so the two checks fall on either side of their death. The
        // 0.1 s duration is over by the first check, which shows that the end of emission does not
        // remove living particles.
        Frames(rt, 20); // 0.33 s
        Assert.Equal(25, ps.ParticleCount);
        Frames(rt, 20); // 0.67 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Emission_follows_the_rate_and_stops_with_the_system()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.RateOverTime = 30f;
            p.StartLifetime = 10f;
            p.MaxParticles = 100;
        });
        Frames(rt, 30);
        Assert.Equal(0, ps.ParticleCount); // never played

        ps.Play();
        Frames(rt, 60);
        // 30 per second over 60 frames of 1/60 s gives 30; one either way absorbs float rounding.
        // The 10 s lifetime and the cap of 100 are both out of reach, so neither shapes the count.
        Assert.InRange(ps.ParticleCount, 29, 31);

        ps.Stop();
        int left = ps.ParticleCount;
        // Half a second more is well short of the 10 s lifetime, so the count could change only if
        // particles were still being emitted.
        Frames(rt, 30);
        Assert.Equal(left, ps.ParticleCount);
        Assert.False(ps.IsEmitting);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_in_place()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.RateOverTime = 20f;
            p.StartLifetime = 0.5f;
            p.StartSpeed = 2f;
            p.SimulationSpace = SimulationSpace.World;
        });
        ps.Play();
        Frames(rt, 10);
        int count = ps.ParticleCount;
        var bounds = ps.Bounds;
        Assert.True(count > 0);

        Time.TimeScale = 0f;
        Frames(rt, 120); // two seconds: far longer than a particle lives
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(bounds, ps.Bounds);

        Time.TimeScale = 1f;
        // One second is twice the lifetime, so the particles behind the saved bounds have expired
        // and others have taken their place.
        Frames(rt, 60);
        Assert.NotEqual(bounds, ps.Bounds);
    }

    [Fact]
    public void Disabling_the_object_clears_it_and_enabling_plays_again()
    {
        using var rt = new Runtime();
        var ps = Make(p => { p.PlayOnAwake = true; p.RateOverTime = 60f; p.StartLifetime = 5f; });
        Frames(rt, 30);
        Assert.True(ps.ParticleCount > 0);
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
    }
}

/// <summary>An effect that has run out of view allocates nothing the first time it comes into view.</summary>
public class EffectFirstDrawTests
{
    [Theory]
    [InlineData("particles")]
    [InlineData("trail")]
    public void Coming_into_view_allocates_nothing(string effect)
    {
        using var rt = new Runtime();
        var cam = new SceneObject("Camera").AddComponent<Morvane.Engine.Rendering.Camera>();
        var o = new SceneObject("Effect");
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        if (effect == "particles")
        {
            var ps = new ParticleSystem { PlayOnAwake = true, RateOverTime = 60f, StartLifetime = 5f, MaxParticles = 200 };
            o.AddComponent(ps);
        }
        else o.AddComponent<TrailRenderer>().Time = 1f;

        // Looking away (+Z) while the effect fills up behind the camera.
        for (int i = 0; i < 120; i++)
        {
            // The sway keeps the object moving, so the trail has a path to draw and is not a
            // single point.
            o.Transform.Position = new Vector3(MathF.Sin(i * 0.1f), 0f, -10f);
            rt.Tick(1f / 60f);
            rt.Render();
        }

        // Half a turn about Y points the camera down -Z, where the effect is. The tick stays
        // outside the measured span, so only Render is charged for what it allocates.
        cam.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        rt.Tick(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Render();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check a frame that drew nothing would pass the allocation test. It comes
        // after the measurement so that its own work is not counted.
        Assert.True(Morvane.Engine.Rendering.RenderModule.Of(rt).LastFrame.DrawCalls > 0, "the effect was not drawn once in view");
        Assert.Equal(0, allocated);
    }
}
