/*
 * Drives particle systems and trails frame by frame in a test runtime and checks the counts,
 * bounds and meshes they report. Make configures each system on an inactive object, so that
 * activation starts it with its settings in place. The frame counts rest on a step of about 1/60
 * s. Tests that look at geometry also need a camera, because bounds and mesh are built by
 * PrepareDraw and not by the frame itself.
 */
namespace Brawlor.Engine.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new SceneObject("fx");
        // Switched off before the component is added, so that nothing plays until setup has run.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // With the steady rate off, a test counts only its own bursts; setup runs afterwards and
        // can turn the rate on again.
        ps.rateOverTime = 0f;
        setup(ps);
        go.SetActive(true); // plays on activation, like a pooled effect
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_which_dies_after_the_lifetime_and_the_system_stops()
    {
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.startLifetime = 0.5f;
            p.bursts.Add(new ParticleBurst(0f, 12));
        });
        _t.Frames(1);
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        _t.Frames(20); // 0.35 s
        Assert.Equal(12, ps.particleCount);
        // This makes 36 frames in all, about 0.6 s, which is past both the 0.5 s lifetime and the
        // 0.5 s duration.
        _t.Frames(15);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying, "a finished one-shot system stops by itself");
    }

    [Fact]
    public void Rate_emission_is_capped_by_the_pool_and_stop_lets_particles_finish()
    {
        var ps = Make(p =>
        {
            p.rateOverTime = 600f;
            p.maxParticles = 25;
            p.startLifetime = 1f;
        });
        // Ten frames at 600 per second would give about 100 particles, so a count of 25 shows the
        // cap at work.
        _t.Frames(10);
        Assert.Equal(25, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.Equal(25, ps.particleCount);
        // 70 frames are about 1.17 s, longer than the 1 s lifetime, so even the youngest particle
        // is gone.
        _t.Frames(70);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        _t.Frames(2);
        Assert.True(ps.particleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_travel_with_it()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -20);
        // Bounds are built when the geometry is, as for a camera draw.
        Vector3 Built(SimulationSpace s)
        {
            var ps = Make(p =>
            {
                p.simulationSpace = s;
                p.startSpeed = 0f;
                // Without speed or spread the particles stay where they were born, so the centre
                // of the bounds shows only which space they live in.
                p.shape = ParticleShape.Point;
                p.startLifetime = 5f;
                p.bursts.Add(new ParticleBurst(0f, 5));
            });
            // The burst has to be born at the origin before the emitter jumps to x = 10; otherwise
            // both spaces would give the same centre.
            _t.Frames(2);
            ps.transform.position = new Vector3(10, 0, 0);
            _t.Frames(1);
            ps.PrepareDraw(cam, out _);
            return ps.bounds.center;
        }
        Assert.InRange(Built(SimulationSpace.World).X, -0.5f, 0.5f);
        Assert.InRange(Built(SimulationSpace.Local).X, 9.5f, 10.5f);
    }

    [Fact]
    public void A_prewarmed_loop_is_full_from_its_first_frame()
    {
        var ps = Make(p =>
        {
            p.prewarm = true;
            p.rateOverTime = 20f;
            p.startLifetime = 1f;
            p.duration = 2f;
        });
        // 20 per second, each living 1 s, gives about 20 alive at once; the range allows 3 either
        // way.
        Assert.InRange(ps.particleCount, 17, 23); // a second's worth alive, before any frame ran
    }

    [Fact]
    public void A_trail_forgets_points_older_than_its_time()
    {
        var go = new SceneObject("mover");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.minVertexDistance = 0.01f;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i * 0.5f, 0, 0);
            _t.Frames(1);
        }
        // Each move of 0.5 is well over the minimum distance, so ten frames leave ten points, and
        // after about 0.17 s none has reached the 0.25 s limit.
        Assert.InRange(trail.positionCount, 10, 10);
        _t.Frames(20); // standing still for a third of a second
        Assert.Equal(0, trail.positionCount);
    }
    [Fact]
    public void A_system_that_shows_nothing_gives_its_mesh_back_and_the_next_burst_draws_with_it()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -20);
        ParticleSystem Burst() => Make(p =>
        {
            p.loop = false;
            p.duration = 0.2f;
            p.startLifetime = 0.2f;
            p.maxParticles = 30;
            p.bursts.Add(new ParticleBurst(0f, 10));
        });
        var a = Burst();
        _t.Frames(1);
        var meshA = a.PrepareDraw(cam, out _);
        Assert.NotNull(meshA);
        // Each particle is a quad of two triangles, so it takes six indices.
        Assert.Equal(10 * 6, meshA!.drawIndexCount);
        // The shelf is static and may already hold meshes from earlier tests, so later checks
        // compare with this count and not with zero.
        int shelved = ParticleSystem.MeshShelf.Count;

        // Burnt out: nothing to draw, and the geometry goes to the shelf.
        _t.Frames(20);
        Assert.Null(a.PrepareDraw(cam, out _));
        Assert.Equal(shelved + 1, ParticleSystem.MeshShelf.Count);

        // A second copy (a pooled effect played again) draws with the same mesh instead of a new one.
        var b = Burst();
        _t.Frames(1);
        Assert.Same(meshA, b.PrepareDraw(cam, out _));
        Assert.Equal(shelved, ParticleSystem.MeshShelf.Count);

        // Switched off mid-flight (a pool taking the effect back): the mesh is shelved too.
        b.gameObject.SetActive(false);
        Assert.Equal(shelved + 1, ParticleSystem.MeshShelf.Count);

        // A system that needs more room than the shelf offers gets a mesh of its own.
        var big = Make(p => { p.maxParticles = 2000; p.startLifetime = 5f; p.bursts.Add(new ParticleBurst(0f, 1500)); });
        _t.Frames(1);
        var meshBig = big.PrepareDraw(cam, out _);
        Assert.NotSame(meshA, meshBig);
        Assert.Equal(1500 * 6, meshBig!.drawIndexCount);
        // The count did not drop, so the large system left the shelved mesh where it was.
        Assert.Equal(shelved + 1, ParticleSystem.MeshShelf.Count);
    }
}
