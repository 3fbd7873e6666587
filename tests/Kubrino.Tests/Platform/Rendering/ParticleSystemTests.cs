/*
 * Exercises ParticleSystem on a GameHost that advances time in fixed frames, so ages, sizes and
 * turns can be worked out by hand. Emitter builds a still, silent system and lets each test switch
 * on what it measures. The usual path is to build, step one frame, call Play, step the time
 * wanted, and compare the live particles with a formula fed by their own age and lifetime. Start
 * values may be random, so several tests check ranges or use large bursts. The last tests leave
 * the host alone and inspect the pixels of ParticleSprites.
 */
using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Rendering;

/// <summary>
/// The particle system's life curves, turn, scale and timing on the engine's fixed frame, and the
/// soft sprites made for it.
/// </summary>
public sealed class ParticleSystemTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts with no automatic play, burst, gravity or speed and a one second life, so nothing
    /// moves or appears unless a test asks for it. The callback runs last, so its settings win over
    /// these.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem> set)
    {
        var go = new GameObject("Fx");
        var fx = go.AddComponent<ParticleSystem>();
        fx.playOnAwake = false;
        fx.burstCount = 0;
        fx.gravity = 0f;
        fx.startSpeed = 0f;
        fx.startLifetime = 1f;
        set(fx);
        return fx;
    }

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.25f, 0.35f)] // halfway between the first two keys
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)] // past death: the last key
    public void Size_over_life_follows_its_keys_spread_evenly_over_the_life(float life, float expected)
    {
        // Three keys sit at life 0, 0.5 and 1 and multiply startSize. At 0.25 the factor is
        // halfway from 0.4 to 1, so 0.7 × 0.5 gives 0.35.
        var fx = Emitter(f => { f.startSize = 0.5f; f.sizeOverLife = [0.4f, 1f, 0f]; });
        Assert.Equal(expected, fx.SizeAt(life), 4);
    }

    [Fact]
    public void Live_particles_take_the_size_and_colour_of_their_age_and_keep_their_birth_hue()
    {
        var fx = Emitter(f =>
        {
            f.startSize = 0.4f;
            f.sizeOverLife = [0.5f, 2f];
            f.palette = [new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f)];
            f.colorOverLife = [Color.white, new Color(1f, 1f, 1f, 0f)];
            f.burstCount = 40;
        });
        _host.Step();
        fx.Play();
        // Checked with no frame in between: at age 0 the first key applies, 0.4 × 0.5 = 0.2.
        Assert.All(fx.Particles, p => Assert.Equal(0.2f, p.size, 4));
        _host.StepSeconds(0.5f);
        Assert.NotEmpty(fx.Particles);
        foreach (var p in fx.Particles)
        {
            // Life comes from each particle's own lifetime, and the band around one half leaves
            // room for lifetimes that differ from startLifetime.
            float life = p.age / p.lifetime;
            Assert.InRange(life, 0.4f, 0.75f);
            // The two keys give a straight line from 0.5 to 2. At life 0.5 the factor is 1.25 and
            // the size 0.5.
            Assert.Equal(0.4f * (0.5f + 1.5f * life), p.size, 4);
            // The hue it was born in, its alpha fading with its life.
            Assert.Equal(p.birthColor.r, p.color.r, 4);
            Assert.Equal(p.birthColor.b, p.color.b, 4);
            Assert.Equal(1f - life, p.color.a, 3);
        }
        // If both palette colours are equally likely, a burst of 40 makes it practically
        // impossible for one to be missing, so a failure means the palette is not being used.
        Assert.Contains(fx.Particles, p => p.birthColor.r == 1f);
        Assert.Contains(fx.Particles, p => p.birthColor.b == 1f);
    }

    [Fact]
    public void Without_life_curves_a_particle_still_fades_to_the_end_colour_and_size()
    {
        // With both curves left unset, size and colour run straight from the start value to the
        // end value. At life 0.3 that is size 0.85 and alpha 0.7.
        var fx = Emitter(f => { f.startSize = 1f; f.endSize = 0.5f; f.startColor = Color.white; f.endColor = new Color(1f, 1f, 1f, 0f); f.burstCount = 1; });
        _host.Step();
        fx.Play();
        _host.StepSeconds(0.3f);
        var p = fx.Particles.Single();
        float life = p.age / p.lifetime;
        Assert.Equal(1f - 0.5f * life, p.size, 4);
        Assert.Equal(1f - life, p.color.a, 3);
    }

    [Fact]
    public void Particles_turn_at_their_own_speed_within_the_bounds()
    {
        var fx = Emitter(f => { f.startRotation = 30f; f.rotationSpeed = 200f; f.burstCount = 30; });
        _host.Step();
        fx.Play();
        // Taken before any further frame, because the check below needs the rotation each particle
        // had at birth.
        var born = fx.Particles.ToList();
        Assert.All(born, p => Assert.InRange(p.rotation, -30f, 30f));
        Assert.All(born, p => Assert.InRange(p.spin, -200f, 200f));
        // Guards against spins that are all near zero, which would satisfy the range check above
        // and make the turning check trivial.
        Assert.Contains(born, p => MathF.Abs(p.spin) > 20f);
        _host.Step(6);
        // Six frames at 60 a second are 0.1 s, so a spin of 200 adds 20 to the rotation. Pairing
        // by index works because no particle is near the end of its life yet, so the list keeps
        // its order.
        for (int i = 0; i < born.Count; i++)
            Assert.True(MathF.Abs(born[i].rotation + born[i].spin * 6f / 60f - fx.Particles[i].rotation) < 0.05f, $"particle {i}: born at {born[i].rotation} turning {born[i].spin}, now {fx.Particles[i].rotation}");
    }

    [Fact]
    public void A_scaled_world_space_emitter_scales_its_particles_sizes_and_speeds()
    {
        ParticleSystem Make(float scale)
        {
            var f = Emitter(e => { e.startSize = 0.3f; e.sizeOverLife = [1f, 0.5f]; e.startSpeed = 2f; e.burstCount = 20; });
            // Set before Play, so the burst is born under the scale. The same factor goes on all
            // three axes.
            f.transform.localScale = new Vector3(scale);
            return f;
        }
        var plain = Make(1f);
        var big = Make(3f);
        _host.Step();
        plain.Play();
        big.Play();
        _host.StepSeconds(0.2f);
        // The unscaled emitter has the same curve and serves as the reference. At life 0.2 it
        // gives 0.3 × 0.9 = 0.27, and the big one must show 0.81.
        Assert.All(big.Particles, p => Assert.Equal(3f * plain.SizeAt(p.age / p.lifetime), p.size, 4));
        // The two bursts need not draw equal speeds, so the fastest of each is held to a range,
        // and the second range is exactly three times the first.
        float fastest = plain.Particles.Max(p => p.velocity.Length()), fastestBig = big.Particles.Max(p => p.velocity.Length());
        Assert.InRange(fastest, 0.9f, 2f);
        Assert.InRange(fastestBig, 2.7f, 6f);
    }

    [Fact]
    public void A_delayed_looping_emitter_starts_late_and_stops_after_its_emitting_time()
    {
        // On the clock from Play, nothing may appear before 0.5 s. At 0.6 s one burst of 5 is out
        // and the next loop, due at 0.75 s, has not begun. At 1.7 s the emitting second is over,
        // and by 2.0 s the last particles, which live about 0.2 s, are gone and the system stops
        // by itself.
        var fx = Emitter(f => { f.startDelay = 0.5f; f.loop = true; f.duration = 0.25f; f.burstCount = 5; f.emitSeconds = 1f; f.startLifetime = 0.2f; });
        _host.Step();
        fx.Play();
        _host.StepSeconds(0.4f);
        Assert.Equal(0, fx.particleCount);
        _host.StepSeconds(0.2f);
        Assert.Equal(5, fx.particleCount);
        Assert.True(fx.isEmitting);
        _host.StepSeconds(1.1f);
        Assert.False(fx.isEmitting);
        _host.StepSeconds(0.3f);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Marked_particles_are_drawn_over_the_anchor_only_while_it_shows_and_they_live()
    {
        var anchor = new GameObject("Backdrop");
        ParticleSystem.InterfaceAnchor = anchor.transform;
        var fx = Emitter(f => { f.drawOverInterface = true; f.burstCount = 3; f.startLifetime = 0.2f; });
        // An unmarked emitter as the control: its live particles must not switch the drawing on.
        var plain = Emitter(f => f.burstCount = 3);
        _host.Step();
        plain.Play();
        Assert.False(ParticleSystem.DrawsOverInterfaceNow);
        fx.Play();
        Assert.True(ParticleSystem.DrawsOverInterfaceNow);
        anchor.SetActive(false);
        Assert.False(ParticleSystem.DrawsOverInterfaceNow);
        anchor.SetActive(true);
        // Longer than the marked particles' 0.2 s life but shorter than the plain ones' 1 s, so
        // living unmarked particles do not keep the result true.
        _host.StepSeconds(0.3f);
        Assert.False(ParticleSystem.DrawsOverInterfaceNow);
    }

    [Theory]
    [InlineData(ParticleSystem.Shape.SoftDisc)]
    [InlineData(ParticleSystem.Shape.Glow)]
    [InlineData(ParticleSystem.Shape.Flake)]
    [InlineData(ParticleSystem.Shape.Ring)]
    public void Every_sprite_is_white_its_shape_in_the_alpha_with_a_soft_edge_and_clear_corners(ParticleSystem.Shape shape)
    {
        var t = ParticleSprites.Get(shape);
        // The sprite is made once per shape and shared, so a second request must return the same
        // instance.
        Assert.Same(t, ParticleSprites.Get(shape));
        Assert.Equal(ParticleSprites.Size, t.width);
        var px = t.pixels!;
        // White pixels let a particle's colour tint the sprite unchanged, and alpha alone carries
        // the shape.
        Assert.All(px, p => Assert.True(p.r == 255 && p.g == 255 && p.b == 255));
        int n = ParticleSprites.Size;
        Assert.Equal(0, t.GetPixel(0, 0).a);
        Assert.Equal(0, t.GetPixel(n - 1, n - 1).a);
        // Something solid, and a soft edge: alpha values between clear and solid, not a hard cut.
        Assert.Contains(px, p => p.a >= 200);
        // More soft pixels than one full row of the sprite are required, so a few stray ones along
        // a hard edge are not enough.
        int between = px.Count(p => p.a > 20 && p.a < 200);
        Assert.True(between > n, $"{shape}: only {between} pixels between clear and solid");
    }

    [Fact]
    public void A_soft_disc_is_solid_in_the_middle_and_fades_out_towards_its_rim()
    {
        int n = ParticleSprites.Size, c = n / 2;
        var t = ParticleSprites.Get(ParticleSystem.Shape.SoftDisc);
        // Walks from the centre column to the right edge along the middle row: the range starts at
        // c and holds c values, so for an even n it ends at n - 1.
        var row = Enumerable.Range(c, c).Select(x => t.GetPixel(x, c).a).ToList();
        Assert.True(row[0] >= 250);
        for (int i = 1; i < row.Count; i++) Assert.True(row[i] <= row[i - 1], $"alpha rises at {i} from the centre");
        Assert.True(row[^1] < 10);
    }
}
