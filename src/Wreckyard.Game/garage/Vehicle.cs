using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Game;

/// <summary>Names the material whose main colour is a car's paint (on the garage's models and the driven cars).</summary>
public class Vehicle : MonoBehaviour
{
    public Material? vehicleMaterial;
}
