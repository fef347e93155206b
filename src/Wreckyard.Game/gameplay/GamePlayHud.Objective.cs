using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

// The objective dialog: "LEVEL n", the level's objective text and sky, the try-out offer; closing it
// starts the level's clock and wakes the opponents.
public partial class GamePlayHud
{
    /// <summary>
    /// The objective text of a level and whether it plays at night, from the mode's level file; free style
    /// leaves the sky alone (<c>night</c> is null). A level the file does not hold answers no text.
    /// </summary>
    public static (string? text, bool? night) LevelText(int mode, int level) =>
        LevelTexts.Get(mode, level) is { } row ? (row.Objective, row.Night) : (null, null);

    /// <summary>
    /// The level's sky from the first frame: a night level's countdown runs under the night sky its lights
    /// were made for, rather than turning to night when the objective opens.
    /// </summary>
    private void ApplyLevelSky()
    {
        if (LevelText(Constant.modeID, Constant.Selected_Level) is { text: not null, night: { } isNight })
            RenderSettings.skybox = isNight ? NightSkyBox : DaySkyBox;
    }

    private void ShowObjectiveDialog()
    {
        if (objective_no.Exists()) objective_no.text = "LEVEL " + Constant.Selected_Level.ToString(CultureInfo.InvariantCulture);

        var (text, night) = LevelText(Constant.modeID, Constant.Selected_Level);
        if (text is not null)
        {
            if (night is { } isNight) RenderSettings.skybox = isNight ? NightSkyBox : DaySkyBox;
            SetShown(Objectivedialog, true);
            if (Objective.Exists()) Objective.text = text;
        }

        // No offer while a car on loan is pending or already in use: the loader takes a pending one before
        // this dialog opens and marks the level as a try-out.
        // Two players drive the cars their seats name, and no video plays in their session.
        if (!TwoPlayerSession.Active && PlayerPrefs.GetInt(Constant.TryFreeTruckKey, 0) <= 0 && PlayerPrefs.GetInt(Constant.TrialLevelKey, 0) != 1)
        {
            HideBigBanner();
            SetShown(TryFreeTruckCard, true);
        }
        else
        {
            SetShown(TryFreeTruckCard, false);
        }
    }

    /// <summary>The objective dialog's button: the level begins.</summary>
    public void CloseObjectiveDialog()
    {
        isCloseObjective = true;
        ClickSound();
        SetRadarShown(true);
        Time.timeScale = 1f;
        SetShown(Objectivedialog, false);
        SetShown(gpControls, true);
        var mode = GameModes.Chosen;
        if (mode is { FreeStyle: true }) SetShown(TriggerPlane, true);

        var task = LevelTask;
        if (task)
        {
            switch (mode?.Wake ?? OpponentWake.Show)
            {
                case OpponentWake.Release:
                    task!.EnableRigidBodyEnemies();
                    break;
                case OpponentWake.Show:
                    task!.EnableAllInitailEnemies();
                    break;
            }
        }

        HideBigBanner();
        gameStartTime = Time.time;
    }
}
