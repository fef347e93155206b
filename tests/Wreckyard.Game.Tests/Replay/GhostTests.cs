using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Replay;

public sealed class GhostTests
{
    [Fact]
    public void A_ghost_ahead_of_the_player_crosses_the_finish_and_the_level_runs_on_and_the_setting_takes_it_away()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        const int mode = 2, level = 1;
        Assert.True(GhostRun.HasFinishLine(mode));
        game.StartLevel(mode, level);
        var finish = Object.FindObjectOfType<LevelCompleteTriger>()!.transform.position;
        var start = PlayerCar().transform.position;

        // A best run far ahead of the player: the last 30 m to the finish and 10 m on, in three seconds.
        var best = new GhostRun { Mode = mode, Level = level, Seconds = 3f };
        var way = finish - start;
        way.y = 0f;
        way = way.normalized;
        var from = finish - way * 30f + Vector3.up * 0.6f;
        var to = finish + way * 10f + Vector3.up * 0.6f;
        // Its first second stands in a checkpoint's gate, then it jumps to the finish straight.
        var firstGate = Object.FindObjectsOfType<ResetManager>().OrderBy(g => Vector3.Distance(g.transform.position, start)).First().transform;
        for (int i = 0; i <= 30; i++)
        {
            best.positions.Add(i <= 10 ? firstGate.position : Vector3.Lerp(from, to, (i - 10) / 20f));
            best.rotations.Add(Quaternion.LookRotation(way));
        }
        Assert.True(best.Save());

        game.StartLevel(mode, level);
        var keeper = Object.FindObjectOfType<GhostKeeper>()!;
        Assert.NotNull(keeper.Best);
        // The objective shows after the start's hold; closing it starts the race clock.
        game.Advance(2.7);
        Hud().CloseObjectiveDialog();
        Assert.True(game.AdvanceUntil(() => keeper.Ghost is { } g && g.activeInHierarchy && Vector3.Distance(g.transform.position, finish) < 1.5f, 10),
            $"the ghost never came to the finish at {finish} from {start}: ghost {keeper.Ghost?.transform.position} shown {keeper.Ghost?.activeInHierarchy} ended {Hud().Ended} closed {Hud().isCloseObjective}");
        var ghost = keeper.Ghost!;
        Assert.Equal("Untagged", ghost.tag);
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(true));
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(true));
        Assert.Empty(ghost.GetComponentsInChildren<AudioSource>(true));
        game.Advance(2);

        // The player through the first checkpoint two seconds behind the ghost's time there.
        var gate = firstGate;
        Assert.Equal("", keeper.GapLine);
        var car = PlayerCar();
        car.GetComponent<Rigidbody>()!.position = gate.position + Vector3.up * 0.5f;
        game.Step(2);
        Assert.StartsWith("GHOST +", keeper.GapLine);
        Assert.Equal(keeper.GapLine, game.Find("GhostGap")!.GetComponent<Engine.UI.Text>()!.text);

        var hud = Hud();
        Assert.False(hud.Ended, "the ghost ended the level");
        Assert.False(Constant.islevelComplete);
        Assert.Equal((0, 0), (hud.completeRequests, hud.failDialogs));
        Assert.False(ghost.activeSelf, "the ghost stays on after its run");

        GhostRun.Enabled = false;
        game.StartLevel(mode, level);
        game.Step(5);
        keeper = Object.FindObjectOfType<GhostKeeper>()!;
        Assert.Null(keeper.Best);
        Assert.Null(keeper.Ghost);
    }
}
