using Wreckyard.Engine;
using Wreckyard.Engine.Audio;

namespace Wreckyard.Game;

/// <summary>Plays its sound each time its object is shown.</summary>
public class statsSoundHandler : MonoBehaviour
{
    public AudioSource? StatsSound;

    protected override void OnEnable()
    {
        if (StatsSound.Exists()) StatsSound.Play();
    }
}
