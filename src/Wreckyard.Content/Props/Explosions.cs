using Wreckyard.Content.Sounds;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// A fiery blast: a white flash, a rolling fireball, sparks and bits flung out, and dark smoke rising after
/// it, with an orange light that dies away, and the boom. Shown means playing, so it is built hidden and set off by
/// showing it; every part is a one-off burst, so it ends by itself.
/// </summary>
/// <remarks>
/// Layout of the object (named by the caller, hidden, its own light on it):
/// 0 "Flash", 1 "Fireball", 2 "Sparks", 3 "Debris", 4 "Smoke".
/// </remarks>
public static class Explosions
{
    private static readonly Color Hot = new(1f, 0.86f, 0.46f, 1f);
    private static readonly Color Orange = new(1f, 0.46f, 0.12f, 1f);

    /// <summary>
    /// Adds a hidden blast under <paramref name="parent"/>. <paramref name="scale"/> 1 is a drum going up
    /// (about 4 m across); a car is about 1.8. <paramref name="debris"/> colours the flung bits.
    /// </summary>
    public static GameObject Add(Transform parent, string name, Vector3 localPosition, float scale, Color debris)
    {
        var go = PropKit.Child(parent, name, localPosition);
        var s = scale;

        var flash = PropKit.Child(go.transform, "Flash");
        go.AddComponent<Wreckyard.Game.FlashGate>().flash = flash;
        Particles.On(flash, ParticleKind.Flash, ParticleBlend.Additive)
            .Point().Burst(2, 2, duration: 0.5f).Life(0.22f, 0.3f).Speed(0f, 0f).Size(6f * s, 7.5f * s)
            .Colors(new Color(1f, 0.95f, 0.8f, 1f), Hot).Fade(Color.white, new Color(1f, 0.6f, 0.3f, 0f)).Grow(0.7f, 1.3f);

        Particles.On(PropKit.Child(go.transform, "Fireball", new Vector3(0, 0.3f * s, 0)), ParticleKind.Fire, ParticleBlend.Additive)
            .Sphere(0.5f * s).Burst(36, 44, duration: 1f).Life(0.45f, 0.95f).Speed(2.5f * s, 6.5f * s).Size(1.1f * s, 2.1f * s)
            .Colors(Hot, Orange).Fade(new Color(1f, 1f, 1f, 0.95f), new Color(0.8f, 0.15f, 0.05f, 0f)).Grow(0.6f, 1.5f)
            .Drag(3.2f).Gravity(-0.25f);

        Particles.On(PropKit.Child(go.transform, "Sparks", new Vector3(0, 0.3f * s, 0)), ParticleKind.Sparks, ParticleBlend.Additive)
            .Hemisphere(0.3f * s).Burst(26, 34, duration: 1.5f).Life(0.5f, 1.1f).Speed(7f * s, 15f * s).Size(0.09f, 0.16f)
            .Colors(new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.6f, 0.2f, 1f)).Fade(Color.white, new Color(1f, 0.4f, 0.1f, 0f))
            .Gravity(1.1f).Drag(0.6f).Stretch(0.045f);

        Particles.On(PropKit.Child(go.transform, "Debris", new Vector3(0, 0.3f * s, 0)), ParticleKind.Confetti, ParticleBlend.Alpha)
            .Hemisphere(0.4f * s).Burst(10, 14, duration: 2f).Life(1f, 1.5f).Speed(5f * s, 10f * s).Size(0.18f * s, 0.34f * s)
            .Colors(debris, new Color(0.12f, 0.11f, 0.1f, 1f)).Gravity(1.6f).Drag(0.3f);

        // The smoke comes a beat after the fire and is gone before a drum hides itself (3 s).
        Particles.On(PropKit.Child(go.transform, "Smoke", new Vector3(0, 0.6f * s, 0)), ParticleKind.Smoke, ParticleBlend.Alpha)
            .Sphere(0.7f * s).Burst(14, 18, delay: 0.12f, duration: 3f).Life(1.4f, 2.5f).Speed(0.8f * s, 2.6f * s).Size(1.3f * s, 2.2f * s)
            .Colors(new Color(0.16f, 0.15f, 0.14f, 0.8f), new Color(0.3f, 0.28f, 0.26f, 0.7f))
            .Fade(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f)).Grow(0.6f, 2f).Drag(1.4f).Gravity(-0.18f);

        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.62f, 0.28f, 1f);
        light.range = 14f * s;
        light.intensity = 0f;
        // The light flares with the flash and dies with the fireball; replayed every time the blast is shown.
        var glow = go.AddComponent<Animation>();
        glow.clip = PropKit.Clip("BlastLight", static () => AnimationClip.Build("BlastLight", 0.9f)
            .Track<Light>("", static (l, v) => l.intensity = v, (0f, 7f), (0.12f, 5f), (0.9f, 0f)));
        // The boom goes off with the flash, every time the blast is shown.
        WorldSounds.Add(go, SoundBank.Explosion);
        return PropKit.Hidden(go);
    }
}
