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
    /// The objective text of a level and whether it plays at night. Modes 0-4 share one table (which also
    /// picks the sky); free style has its own and leaves the sky alone (<c>night</c> is null). A level the
    /// tables do not hold answers no text.
    /// </summary>
    public static (string? text, bool? night) LevelText(int mode, int level)
    {
        if (GameModes.Get(mode) is { FreeStyle: true })
        {
            return (level switch
            {
                1 => Constant.ObjectiveFreeLvl1,
                2 => Constant.ObjectiveFreeLvl2,
                3 => Constant.ObjectiveFreeLvl3,
                4 => Constant.ObjectiveFreeLvl4,
                5 => Constant.ObjectiveFreeLvl5,
                6 => Constant.ObjectiveFreeLvl6,
                7 => Constant.ObjectiveFreeLvl7,
                8 => Constant.ObjectiveFreeLvl8,
                9 => Constant.ObjectiveFreeLvl9,
                10 => Constant.ObjectiveFreeLvl10,
                _ => null,
            }, null);
        }
        return level switch
        {
            1 => (Constant.ObjectiveLvl1, false),
            2 => (Constant.ObjectiveLvl2, false),
            3 => (Constant.ObjectiveLvl3, true),
            4 => (Constant.ObjectiveLvl4, false),
            5 => (Constant.ObjectiveLvl5, true),
            6 => (Constant.ObjectiveLvl6, false),
            7 => (Constant.ObjectiveLvl7, true),
            8 => (Constant.ObjectiveLvl8, false),
            9 => (Constant.ObjectiveLvl9, true),
            10 or 11 or 12 => (Constant.ObjectiveLvl10, false),
            13 => (Constant.ObjectiveLvl11, true),
            _ => (null, null),
        };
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

        if (Objective && GameModes.Chosen?.Objective is { } modeObjective) Objective!.text = modeObjective;

        // No offer while a car on loan is pending or already in use: the loader takes a pending one before
        // this dialog opens and marks the level as a try-out.
        if (PlayerPrefs.GetInt("TryFreeTruck", 0) <= 0 && PlayerPrefs.GetInt("TrialLevel", 0) != 1)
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
