using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>The keys of the driving screen's own buttons (the driving itself goes through the driving controls).</summary>
public static class HudKeys
{
    /// <summary>The car back on its wheels at the last checkpoint.</summary>
    public const KeyCode Reset = KeyCode.R;
    /// <summary>The rear view on and off.</summary>
    public const KeyCode BackView = KeyCode.C;
    /// <summary>The repair button: the car's dents eased out.</summary>
    public const KeyCode Repair = KeyCode.T;
}
