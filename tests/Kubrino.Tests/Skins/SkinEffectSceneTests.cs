using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Tests.Screens;

namespace Kubrino.Tests.Skins;

/// <summary>
/// The shipped trails and win effects through the real scene: a win effect fills the view it plays
/// in, is drawn around the win card, and its particles change size and colour over their lives; a
/// trail left behind a flying cube is drawn at a size that reads beside the cube.
/// </summary>
public sealed class SkinEffectSceneTests : IDisposable
{
    private ScreensRig _rig = null!;

    public void Dispose() => _rig?.Dispose();

    private static List<ParticleSystem> Playing(string prefix) =>
        ParticleSystem.All.Where(ps => ps.isActiveAndEnabled && ps.isPlaying && Effect(ps, prefix) != null).ToList();

    /// <summary>The effect's own root: the nearest ancestor (or itself) named after the effect.</summary>
    private static Transform? Effect(ParticleSystem ps, string prefix)
    {
        for (var t = ps.transform; t != null; t = t.parent)
            if (t.gameObject.name.StartsWith(prefix, StringComparison.Ordinal)) return t;
        return null;
    }

    public static TheoryData<string> Wins => new() { "win0", "win_fountain", "win_fireworks", "win_starfall", "win_bubbles" };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_effect_plays_scaled_to_the_view_over_the_win_card_its_particles_sized_and_coloured_by_age_for_most_of_its_time(string id)
    {
        _rig = new ScreensRig(player: p => { p.currentLevel = 3; p.UnlockSkin(id); p.currentWinEff = id; });
        _rig.Session.TestWin();
        Assert.True(_rig.Host.StepUntil(() => Playing("Win_" + id).Count > 0, 300), "the win effect did not play");
        _rig.StepSeconds(0.5f);
        var systems = Playing("Win_" + id);
        var root = Effect(systems[0], "Win_" + id)!;
        float expected = GamePlayManager.WinEffectScale(Vector3.Zero);
        Assert.Equal(expected, root.localScale.X, 3);
        // On the view's axis: the middle of the screen, where the card is.
        var cam = Camera.main!;
        var onScreen = cam.WorldToScreenPoint(root.position);
        Assert.InRange(onScreen.X, cam.pixelWidth * 0.45f, cam.pixelWidth * 0.55f);
        Assert.Equal(expected, systems[0].Scale, 3);
        Assert.All(systems, ps => Assert.True(ps.drawOverInterface));

        // Shown around the card: the win card's backdrop is what it is drawn over.
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Shown(_rig.Ui.winPopup!), 300), "the win screen did not show");
        Assert.Same(_rig.Ui.winPopup!.backdrop, ParticleSystem.InterfaceAnchor);
        Assert.True(ParticleSystem.InterfaceAnchorShown);

        // Alive until near the end of the time the win gives it, each particle at its age's size and colour.
        int[] counts = new int[8];
        for (int second = 1; second <= 8; second++)
        {
            _rig.StepSeconds(1f);
            foreach (var ps in systems)
            {
                counts[second - 1] += ps.particleCount;
                foreach (var p in ps.Particles)
                {
                    float life = p.age / p.lifetime;
                    Assert.Equal(ps.SizeAt(life) * ps.Scale, p.size, 3);
                    var c = ps.ColorAt(p.birthColor, life);
                    Assert.Equal(c.a, p.color.a, 3);
                    Assert.Equal(c.r, p.color.r, 3);
                }
            }
        }
        Assert.All(counts.Take(7), n => Assert.InRange(n, 20, 400));
        // Particles change over their lives: some grow or shrink, some fade.
        Assert.All(systems, ps => Assert.True(ps.sizeOverLife is { Length: > 1 } && ps.colorOverLife is { Length: > 1 }));
    }

    public static TheoryData<string> Trails => new() { "trail_sparks", "trail_smoke", "trail_flame", "trail_stardust", "trail_bubbles" };

    [Theory]
    [MemberData(nameof(Trails))]
    public void A_trail_behind_a_flying_cube_is_drawn_about_half_a_cube_wide_and_fades_over_its_life(string id)
    {
        _rig = new ScreensRig(player: p => { p.currentLevel = 3; p.UnlockSkin(id); p.currentTrail = id; });
        var block = _rig.Session.dataLoader!.getMoveableBlock()!;
        var start = block.transform.position;
        block.Move(out _);
        Assert.True(_rig.Host.StepUntil(() => Playing("Trail_" + id).Count > 0, 60), "no trail played");
        _rig.StepSeconds(0.4f);
        var trail = Playing("Trail_" + id).Single();
        Assert.True(trail.particleCount >= 8, $"only {trail.particleCount} particles after 0.4 s");
        Assert.InRange(trail.particleCount, 8, 120);
        // Sized against the cube (1 unit): at its fullest the trail is a good part of a cube wide.
        float widest = trail.Particles.Max(p => p.size);
        Assert.True(widest >= 0.3f, $"the widest particle is {widest} of a cube");
        Assert.All(trail.Particles, p => Assert.Equal(trail.ColorAt(p.birthColor, p.age / p.lifetime).a, p.color.a, 3));
        // Left behind the cube, along the way it flew.
        var dir = Vector3.Normalize(block.transform.position - start);
        Assert.Contains(trail.Particles, p => Vector3.Dot(trail.WorldPosition(p) - block.transform.position, dir) < -0.6f);
    }
}
