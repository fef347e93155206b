using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>The default keys of the driving screen's own buttons; the player's bindings may change them.</summary>
public static class HudKeys
{
    /// <summary>The car back on its wheels at the last checkpoint.</summary>
    public const KeyCode Reset = KeyCode.R;
    /// <summary>The rear view on and off.</summary>
    public const KeyCode BackView = KeyCode.C;
    /// <summary>The repair button: the car's dents eased out.</summary>
    public const KeyCode Repair = KeyCode.T;
}
