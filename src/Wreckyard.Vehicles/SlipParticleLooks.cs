using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Vehicles;

/// <summary>How a wheel's slip particles look on one kind of ground.</summary>
public sealed record SlipParticleLook(
    ParticleKind Kind, Color ColorA, Color ColorB, Vector2 Size, Vector2 Speed, Vector2 Lifetime, float Gravity, float Rate);

/// <summary>
/// The look of the slip particles by ground kind: tyre smoke on hard ground, a heavy brown spray that falls
/// back on mud, light dust, green bits on grass. A wheel takes the look of the ground under it when that
/// changes, so one particle system per wheel serves every surface.
/// </summary>
public static class SlipParticleLooks
{
    public static readonly SlipParticleLook Smoke = new(ParticleKind.Smoke,
        new Color(0.85f, 0.85f, 0.85f, 0.5f), new Color(0.85f, 0.85f, 0.85f, 0.5f), new(0.5f, 1.1f), new(0.3f, 1.2f), new(0.8f, 1.6f), 0f, 40f);
    public static readonly SlipParticleLook Mud = new(ParticleKind.Dust,
        new Color(0.3f, 0.2f, 0.12f, 0.95f), new Color(0.45f, 0.32f, 0.2f, 0.9f), new(0.18f, 0.45f), new(3f, 7f), new(0.5f, 1f), 1.6f, 70f);
    public static readonly SlipParticleLook Dust = new(ParticleKind.Dust,
        new Color(0.78f, 0.68f, 0.5f, 0.55f), new Color(0.7f, 0.6f, 0.44f, 0.45f), new(0.6f, 1.4f), new(0.5f, 1.5f), new(1f, 2f), -0.05f, 35f);
    public static readonly SlipParticleLook Grass = new(ParticleKind.Dust,
        new Color(0.3f, 0.5f, 0.2f, 0.9f), new Color(0.42f, 0.36f, 0.22f, 0.9f), new(0.1f, 0.25f), new(2f, 4.5f), new(0.4f, 0.8f), 1.2f, 40f);

    /// <summary>The look of a kind; null for <see cref="SlipParticleKind.None"/>.</summary>
    public static SlipParticleLook? Of(SlipParticleKind kind) => kind switch
    {
        SlipParticleKind.Smoke => Smoke,
        SlipParticleKind.Mud => Mud,
        SlipParticleKind.Dust => Dust,
        SlipParticleKind.Grass => Grass,
        _ => null,
    };

    /// <summary>Gives a particle system the look (what it has emitted keeps its own colours).</summary>
    public static void Apply(ParticleSystem ps, SlipParticleLook look)
    {
        ps.kind = look.Kind;
        var main = ps.main;
        main.startColor = new ParticleSystem.MinMaxGradient(look.ColorA, look.ColorB);
        main.startSize = new ParticleSystem.MinMaxCurve(look.Size.x, look.Size.y);
        main.startSpeed = new ParticleSystem.MinMaxCurve(look.Speed.x, look.Speed.y);
        main.startLifetime = new ParticleSystem.MinMaxCurve(look.Lifetime.x, look.Lifetime.y);
        main.gravityModifier = look.Gravity;
        var emission = ps.emission;
        emission.rateOverTime = look.Rate;
    }
}
