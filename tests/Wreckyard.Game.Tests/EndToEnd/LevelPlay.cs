using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.EndToEnd;

/// <summary>The steps every play-through starts with: the objective dialog closed and the first press of a driving control.</summary>
internal static class LevelPlay
{
    /// <summary>Closes the objective dialog the way a player does, with its close button.</summary>
    public static void CloseObjective(GameHarness game)
    {
        var hud = Hud();
        Assert.True(hud.Objectivedialog && hud.Objectivedialog!.activeInHierarchy, "the objective dialog is not up");
        var close = CloseButton(hud.Objectivedialog!);
        if (close is not null) game.Click(close.name);
        else hud.CloseObjectiveDialog();
        Assert.True(hud.isCloseObjective, "the objective dialog did not close");
        Assert.False(hud.Objectivedialog.activeInHierarchy);
    }

    /// <summary>The objective dialog's own button: the one outside the try-out card.</summary>
    private static GameObject? CloseButton(GameObject dialog)
    {
        var card = Hud().TryFreeTruckCard;
        foreach (var button in dialog.GetComponentsInChildren<Button>())
        {
            if (!button.isActiveAndEnabled || !button.interactable) continue;
            if (card && button.transform.IsChildOf(card!.transform)) continue;
            return button.gameObject;
        }
        return null;
    }

    /// <summary>The first press of a driving control: the gas key, held for a moment.</summary>
    public static void FirstPress(GameHarness game)
    {
        var hud = Hud();
        Assert.True(hud.isFirstInput);
        game.KeyDown(KeyCode.W);
        Assert.False(hud.isFirstInput);
        game.KeyUp(KeyCode.W);
    }

    public static GamePlayHud Hud() => GamePlayHud.gph ?? throw new InvalidOperationException("the scene has no gameplay HUD");

    public static GameObject PlayerCar() =>
        GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("no car is tagged Player");

    public static bool Shown(GameObject? go) => go is not null && go && go.activeInHierarchy;
}
