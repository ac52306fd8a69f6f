namespace Pennaroc.Engine.Tests.Core;

// Alone: other tests allocating at the same time set off collections that spoil the count.
[Collection(Alone.Name)]
public class FrameAllocationTests
{
    private sealed class Spinner : Component
    {
        public float Angle;
        public bool Looks;
        protected internal override void Update()
        {
            Angle += Time.DeltaTime;
            // Game code looks things up every frame; that must not allocate either.
            if (Looks && Engine.FindWithTag("Player") != null && Engine.FindObjectOfType<Spinner>() != null
                && Engine.Find("Obj299") != null)
                Angle += 1f;
        }
        protected internal override void LateUpdate() => Angle *= 0.999f;
        public void Pulse() => Angle = 0f;
    }

    [Fact]
    public void steady_state_frame_allocates_nothing()
    {
        var engine = TinyScene.EngineWith(s =>
        {
            for (int i = 0; i < 300; i++)
            {
                var go = s.Create($"Obj{i}");
                var sp = go.AddComponent<Spinner>();
                sp.Looks = i == 0;
                if (i == 150) go.Tag = "Player";
                if (i % 10 == 0) sp.InvokeRepeating(nameof(Spinner.Pulse), 0.01f * i, 0.05f + 0.01f * (i % 7));
            }
        });
        engine.Steps(300); // warm up: starts, first calls, list growth

        Assert.Equal(0, Allocations.InQuietWindow(() => engine.Steps(600)));
    }

    [Fact]
    public void an_emitter_filling_up_allocates_nothing_after_its_first_particle()
    {
        ParticleSystem? jet = null;
        var engine = TinyScene.EngineWith(s =>
        {
            jet = s.Create("Jet").AddComponent<ParticleSystem>();
            jet.EmissionRate = 100f;
            jet.Lifetime = 3f;
            jet.MaxParticles = 250;
        });
        engine.Steps(2);
        Assert.InRange(jet!.ParticleCount, 1, 10);

        // One window only: it is the filling up, from a handful to the most the emitter holds, that must not allocate.
        Assert.Equal(0, Allocations.InQuietWindow(() => engine.Steps(240), windows: 1));
        Assert.InRange(jet.ParticleCount, 200, 250);
    }
}
