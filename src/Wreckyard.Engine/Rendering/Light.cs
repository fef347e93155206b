namespace Wreckyard.Engine.Rendering;

public enum LightType { Spot, Directional, Point }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light: the sun (directional, along its +Z), or a point or spot light with a range.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public LightShadows shadows { get; set; } = LightShadows.None;
    public float shadowStrength { get; set; } = 1f;
    public float range { get; set; } = 10f;
    public float spotAngle { get; set; } = 30f;
    public int cullingMask { get; set; } = -1;

    internal override void InvokeOnEnable() => RenderWorld.Add(RenderWorld.lights, this);
    internal override void InvokeOnDisable() => RenderWorld.Remove(RenderWorld.lights, this);
}
