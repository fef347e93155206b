namespace Wreckyard.Engine.Rendering;

/// <summary>
/// Rain on a camera: while enabled next to a <see cref="Camera"/>, that camera's picture gets falling streaks
/// drawn over it (the window backend draws them; headless runs ignore them).
/// </summary>
public sealed class CameraRain : Behaviour
{
}
