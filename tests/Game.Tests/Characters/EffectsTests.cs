using Morvane.Engine;
using Morvane.Engine.Effects;

namespace Morvane.Game.Tests;

public sealed class EffectsTests
{
    private static void Run(Runtime rt, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.05f) rt.Tick(0.05f);
    }

    // Each effect removes itself: hit effects after their template's time, a catching flame after 1 s,
    // a dying flame 2 s after its particles stop.
    [Theory]
    [InlineData("hit", 0.4f)]
    [InlineData("on", 1f)]
    [InlineData("off", 2f)]
    public void EachEffectIsGoneAfterItsTime(string kind, float lifetime)
    {
        using var rt = new Runtime();
        var o = new SceneObject("Effect");
        o.SetActive(false); // set up like a template, woken when shown
        var particles = o.AddComponent<ParticleSystem>();
        particles.Play();
        switch (kind)
        {
            case "hit": o.AddComponent<ParticleEffect>()._time = lifetime; break;
            case "on": o.AddComponent<OnFlameEffect>(); break;
            default: o.AddComponent<OffFlameEffect>(); break;
        }
        o.SetActive(true);
        rt.Tick(0.05f);
        if (kind == "off") Assert.False(particles.IsEmitting);

        Run(rt, lifetime - 0.1f);
        Assert.False(o == null, "gone too early");
        Run(rt, 0.2f);
        Assert.True(o == null, "still there");
    }
}
