namespace FourSides.Engine.Tests.Render;

public class ParticleEffectTests
{
    [Fact]
    public void The_maximum_caps_the_live_particles_down_to_none()
    {
        using var t = new TestWorld();
        var fx = t.Build("Fx", go => go.AddComponent<ParticleEffect>(p => { p.Burst = 0; p.Rate = 600f; p.Loop = true; p.Lifetime = 5f; p.Gravity = 0f; })).GetComponent<ParticleEffect>()!;
        fx.MaxParticles = 0;
        fx.Play();
        t.Step(30);
        Assert.Equal(0, fx.MaxParticles);
        Assert.Equal(0, fx.ParticleCount);

        // Raised past the first buffer, the count climbs to the new maximum and no further.
        fx.MaxParticles = 200;
        t.Step(60);
        Assert.Equal(200, fx.ParticleCount);
        // Lowered, the particles beyond it go at once.
        fx.MaxParticles = 50;
        Assert.Equal(50, fx.ParticleCount);
        fx.MaxParticles = 0;
        Assert.Equal(0, fx.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.MaxParticles = -1);
    }
}
