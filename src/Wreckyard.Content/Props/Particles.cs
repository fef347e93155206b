using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using static Wreckyard.Engine.Rendering.ParticleSystem;

namespace Wreckyard.Content.Props;

/// <summary>
/// A particle system described the way an effects artist talks about it: what it is, how long a particle
/// lives, how fast and big it is born, what colour it starts and ends, how it grows, how many come out.
/// <code>Particles.On(go, ParticleKind.Fire, ParticleBlend.Additive).Life(0.4f, 0.8f).Speed(1f, 2f).Size(0.6f, 1f)
///     .Colors(hot, hotter).Fade(white, clearRed).Grow(1f, 0.3f).Rate(40f);</code>
/// </summary>
internal readonly struct Particles
{
    public readonly ParticleSystem system;

    private Particles(ParticleSystem system) { this.system = system; }

    public static Particles On(GameObject go, ParticleKind kind, ParticleBlend blend)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.kind = kind;
        ps.blend = blend;
        var main = ps.main;
        main.loop = true;
        main.startSpeed = 1f;
        main.startLifetime = 1f;
        main.startSize = 0.5f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.startRotation = new MinMaxCurve(0f, 360f);
        var shape = ps.shape;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        shape.radius = 0.2f;
        return new Particles(ps);
    }

    public Particles Life(float min, float max) { var m = system.main; m.startLifetime = new MinMaxCurve(min, max); return this; }
    public Particles Speed(float min, float max) { var m = system.main; m.startSpeed = new MinMaxCurve(min, max); return this; }
    public Particles Size(float min, float max) { var m = system.main; m.startSize = new MinMaxCurve(min, max); return this; }
    public Particles Colors(Color a, Color b) { var m = system.main; m.startColor = new MinMaxGradient(a, b); return this; }
    /// <summary>Multiplies the start colour from birth (<paramref name="birth"/>) to death (<paramref name="death"/>).</summary>
    public Particles Fade(Color birth, Color death) { var c = system.colorOverLifetime; c.enabled = true; c.color = new MinMaxGradient(birth, death); return this; }
    public Particles Grow(float birth, float death) { var s = system.sizeOverLifetime; s.enabled = true; s.size = new MinMaxCurve(birth, death); return this; }
    /// <summary>Positive falls, negative rises (hot gas).</summary>
    public Particles Gravity(float g) { var m = system.main; m.gravityModifier = g; return this; }
    public Particles Drag(float d) { var m = system.main; m.drag = d; return this; }
    public Particles Max(int n) { var m = system.main; m.maxParticles = n; return this; }
    public Particles Local() { var m = system.main; m.simulationSpace = ParticleSystemSimulationSpace.Local; return this; }
    public Particles Stretch(float factor) { system.velocityStretch = factor; return this; }

    public Particles Rate(float perSecond) { var e = system.emission; e.rateOverTime = perSecond; return this; }

    /// <summary>A one-off: everything comes out at once (after <paramref name="delay"/>), then the system rests.</summary>
    public Particles Burst(short min, short max, float delay = 0f, float duration = 3f)
    {
        var m = system.main;
        m.loop = false;
        m.duration = duration;
        m.startDelay = delay;
        var e = system.emission;
        e.rateOverTime = 0f;
        e.SetBursts(new[] { new ParticleSystem.Burst(0f, min, max) });
        return this;
    }

    public Particles Sphere(float radius) { var s = system.shape; s.shapeType = ParticleSystemShapeType.Sphere; s.radius = radius; return this; }
    public Particles Hemisphere(float radius) { var s = system.shape; s.shapeType = ParticleSystemShapeType.Hemisphere; s.radius = radius; return this; }
    /// <summary>A cone opening along the object's +Z.</summary>
    public Particles Cone(float angle, float radius) { var s = system.shape; s.shapeType = ParticleSystemShapeType.Cone; s.angle = angle; s.radius = radius; return this; }
    /// <summary>A box of <paramref name="size"/> whose particles leave along the object's +Z.</summary>
    public Particles BoxShape(Vector3 size) { var s = system.shape; s.shapeType = ParticleSystemShapeType.Box; s.scale = size; return this; }
    /// <summary>Stretches the shape (a sphere into an egg round a car).</summary>
    public Particles ShapeScale(Vector3 scale) { var s = system.shape; s.scale = scale; return this; }
    public Particles Scatter(float amount) { var s = system.shape; s.randomDirectionAmount = amount; return this; }
    public Particles Point() { var s = system.shape; s.enabled = false; return this; }
}
