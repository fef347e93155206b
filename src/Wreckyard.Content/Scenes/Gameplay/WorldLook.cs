using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// The light of an arena: a warm sun with hard shadows, soft ambient light and fog that melts into the sky's
/// horizon. Day and night skies are materials the HUD switches by the level's objective lookup.
/// </summary>
public static class WorldLook
{
    public static readonly Color DayHorizon = new(0.80f, 0.86f, 0.92f, 1f);
    public static readonly Color NightHorizon = new(0.10f, 0.13f, 0.24f, 1f);

    public static Material DaySky() => Sky("DaySky", new Color(0.30f, 0.55f, 0.90f, 1f), DayHorizon, new Color(0.62f, 0.56f, 0.46f, 1f), 1f);

    public static Material NightSky() => Sky("NightSky", new Color(0.02f, 0.03f, 0.10f, 1f), NightHorizon, new Color(0.08f, 0.08f, 0.10f, 1f), 0.6f);

    private static Material Sky(string name, Color top, Color horizon, Color ground, float exposure)
    {
        var sky = new Material(Shader.Find("Sky")!) { name = name };
        sky.SetColor("_SkyColor", top);
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_GroundColor", ground);
        sky.SetFloat("_Exposure", exposure);
        sky.SetFloat("_Rotation", 0f);
        return sky;
    }

    /// <summary>Sun, ambient and fog of a day arena; returns the sun.</summary>
    public static Light Daylight(Material sky)
    {
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.52f, 0.55f, 0.62f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = DayHorizon;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 90f;
        RenderSettings.fogEndDistance = 320f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.94f, 0.82f, 1f);
        light.intensity = 1.1f;
        light.shadows = LightShadows.Hard;
        RenderSettings.sun = light;
        return light;
    }

    public static Material Standard(string name, Color color) => new(Shader.Find("Standard")!) { name = name, color = color };
}
