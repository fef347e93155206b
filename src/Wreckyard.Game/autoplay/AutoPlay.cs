using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// Plays the game by itself (<c>--autoplay</c>): in each level it closes the objective dialog and puts a
/// scripted player of the chosen skill on the player's car — the track driver where the level ends at a
/// finish line, the opponent seeker where it is a fight, the stunt player in the free-style park — and puts
/// it on the new car after a try-out swap or a respawn.
/// </summary>
public class AutoPlay : MonoBehaviour
{
    public ScriptedSkill skill = ScriptedSkill.Median;
    public int seed = 1;

    /// <summary>The car being driven now (null between levels).</summary>
    public GameObject? driven { get; private set; }

    /// <summary>Starts playing by itself for the rest of the run.</summary>
    public static AutoPlay Install(ScriptedSkill skill, int seed)
    {
        var go = new GameObject("AutoPlay");
        Object.DontDestroyOnLoad(go);
        var play = go.AddComponent<AutoPlay>();
        play.skill = skill;
        play.seed = seed;
        return play;
    }

    protected override void Update()
    {
        var hud = GamePlayHud.gph;
        if (!hud.Exists()) return;
        if (!hud.isCloseObjective)
        {
            if (hud.Objectivedialog.Exists() && hud.Objectivedialog.activeInHierarchy) hud.CloseObjectiveDialog();
            return;
        }
        var loader = LevelLoader.instance;
        var car = loader.Exists() ? loader.PlayerCar : null;
        if (!car.Exists() || !car.activeInHierarchy || ReferenceEquals(car, driven)) return;
        driven = car;
        // --stats: play is timed from here, the dialog closed and the car handed over
        FrameStats.Current.StartPlay("the scripted player taking over (--autoplay)");
        var mode = GameModes.OfScene(SceneManager.GetActiveScene().name) ?? GameModes.Chosen;
        if (mode is null) return;
        if (mode.FreeStyle)
        {
            var stunts = car.AddComponent<ScriptedStuntPlayer>();
            stunts.Reseed(seed);
            stunts.skill = skill;
        }
        else if (mode.Fighting)
        {
            var seeker = car.AddComponent<ScriptedOpponentSeeker>();
            seeker.Reseed(seed);
            seeker.skill = skill;
        }
        else
        {
            var driver = car.AddComponent<ScriptedTrackDriver>();
            driver.Reseed(seed);
            driver.skill = skill;
        }
        Debug.Log($"Autoplay: a {skill.Name} player drives {car.name}");
    }
}
