using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// Rain's weather, on the rain object: while it rains the sky clouds over (greyer and darker, whichever sky
/// the level shows, a night sky too), the sun dims behind the cloud and the ambient light and the fog grey,
/// so the ground darkens under it. Taken back when the rain stops.
/// </summary>
public sealed class RainyWeather : MonoBehaviour
{
    /// <summary>How much of the sun comes through the cloud, and of the ambient light.</summary>
    public float sunThrough = 0.45f;
    public float ambientThrough = 0.7f;
    /// <summary>How far the sky's colours go toward their own grey, and how much of their brightness is left.</summary>
    public float skyGrey = 0.7f;
    public float skyLight = 0.6f;

    private static readonly int SkyColor = Shader.PropertyToID("_SkyColor");
    private static readonly int HorizonColor = Shader.PropertyToID("_HorizonColor");
    private static readonly int GroundColor = Shader.PropertyToID("_GroundColor");
    private static readonly int Exposure = Shader.PropertyToID("_Exposure");

    private bool applied;
    private Light? sun;
    private float sunIntensity;
    private Color sunColor, ambient, fog;
    // the level's own sky and the clouded copy shown in its place (two at most: day and night)
    private readonly Dictionary<Material, Material> clouded = new(2);
    private Material? shownSky, ownSky;

    protected override void OnEnable() => applied = false;

    // After the scene's own looks are set (a night level's moon, the objective's sky), so it greys those.
    protected override void LateUpdate()
    {
        if (!applied) Apply();
        var sky = RenderSettings.skybox;
        if (sky is not null && !ReferenceEquals(sky, shownSky))
        {
            ownSky = sky;
            if (!clouded.TryGetValue(sky, out var grey)) clouded[sky] = grey = Cloud(sky);
            RenderSettings.skybox = shownSky = grey;
        }
    }

    private void Apply()
    {
        applied = true;
        sun = RenderSettings.sun;
        if (sun.Exists())
        {
            sunIntensity = sun.intensity;
            sunColor = sun.color;
            sun.intensity = sunIntensity * sunThrough;
            sun.color = Toward(sunColor, 0.6f, 1f);
        }
        ambient = RenderSettings.ambientLight;
        RenderSettings.ambientLight = Toward(ambient, 0.5f, ambientThrough);
        fog = RenderSettings.fogColor;
        RenderSettings.fogColor = Toward(fog, skyGrey, skyLight);
    }

    protected override void OnDisable()
    {
        if (!applied) return;
        applied = false;
        if (sun.Exists())
        {
            sun.intensity = sunIntensity;
            sun.color = sunColor;
        }
        RenderSettings.ambientLight = ambient;
        RenderSettings.fogColor = fog;
        if (ReferenceEquals(RenderSettings.skybox, shownSky) && ownSky is not null) RenderSettings.skybox = ownSky;
        shownSky = ownSky = null;
    }

    private Material Cloud(Material sky)
    {
        var grey = new Material(sky) { name = sky.name + " (rain)" };
        foreach (int id in new[] { SkyColor, HorizonColor, GroundColor })
            if (sky.HasProperty(id)) grey.SetColor(id, Toward(sky.GetColor(id), skyGrey, skyLight));
        if (sky.HasProperty(Exposure)) grey.SetFloat(Exposure, sky.GetFloat(Exposure) * 0.85f);
        return grey;
    }

    /// <summary>A colour taken <paramref name="grey"/> of the way to its own grey and scaled by <paramref name="light"/>.</summary>
    public static Color Toward(Color c, float grey, float light)
    {
        float g = c.grayscale;
        var mixed = Color.Lerp(c, new Color(g, g, g, c.a), grey);
        return new Color(mixed.r * light, mixed.g * light, mixed.b * light, c.a);
    }
}
