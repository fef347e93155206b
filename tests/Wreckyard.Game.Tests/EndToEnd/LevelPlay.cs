using Wreckyard.Engine;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.EndToEnd;

/// <summary>The steps every play-through starts with: the objective dialog closed and the first press of a driving control.</summary>
internal static class LevelPlay
{
    /// <summary>Closes the objective dialog the way a player does, with its START button.</summary>
    public static void CloseObjective(GameHarness game)
    {
        var hud = Hud();
        Assert.True(Shown(hud.Objectivedialog), "the objective dialog is not up");
        game.Click("CloseObjective");
        Assert.True(hud.isCloseObjective, "the objective dialog did not close");
        Assert.False(Shown(hud.Objectivedialog));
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
