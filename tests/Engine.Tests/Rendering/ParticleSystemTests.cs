/*
 * Checks when a particle system counts as playing and that it takes no numbers from the game's
 * random source. The tests create a headless host first, add a system to a new object, run whole
 * frames, then read the system's flags or the draw items it yields.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Rendering;
using static Spellstroke.Engine.Tests.Rendering.RenderKit;

namespace Spellstroke.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    [Fact]
    public void A_system_plays_when_shown_and_is_playing_until_its_last_particle_fades_after_its_duration()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 1f;
        ps.StartLifetime = 0.5f;
        ps.StartColor = Color.Cyan;
        Assert.True(ps.IsPlaying);
        Assert.All(Items(), i => Assert.Equal(Color.Cyan, i.Color));
        Assert.NotEmpty(Items());

        host.RunFrames(11);               // 1.1 s: emission over, particles still out
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        // 17 frames make 1.7 s, past the 1.5 s reached by a particle born at the very end of the 1
        // s duration.
        host.RunFrames(6);                // every particle faded
        Assert.False(ps.IsPlaying);
        Assert.Empty(Items());
    }

    [Fact]
    public void Stop_ends_playing_at_once_and_hiding_the_object_clears_it_and_showing_plays_again()
    {
        var host = new HeadlessHost(0.1f);
        var ps = new GameObject("loop").AddComponent<ParticleSystem>();
        ps.Loop = true;
        host.RunFrames(30);
        Assert.True(ps.IsPlaying);
        // Running out of duration keeps IsPlaying true while particles remain, but Stop turns it
        // false with particles still alive.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0, "stopping leaves the particles to fade");

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Particles_leave_the_game_random_source_alone()
    {
        var host = new HeadlessHost();
        GameRandom.Seed(5);
        float expected = GameRandom.Value;
        // Seeding again rewinds the sequence, so the next value equals the expected one only if
        // ten frames of particles drew none.
        GameRandom.Seed(5);
        new GameObject("sparks").AddComponent<ParticleSystem>().Loop = true;
        host.RunFrames(10);
        Assert.Equal(expected, GameRandom.Value);
    }
}
