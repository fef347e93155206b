using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>The scene's skid marks: on a low-end machine new marks are recorded but the mesh is never rebuilt, so they do not show.</summary>
public class GameSkidMarks : SkidMarks
{
    protected override void OnSectionAdded()
    {
        if (!QualityHandler.isLowEndDevice) updated = true;
    }
}
