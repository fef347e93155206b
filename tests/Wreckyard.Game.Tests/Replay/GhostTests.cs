/*
 * Tests the ghost, a replay of the kept best run that drives beside the player. Both tests save a
 * GhostRun by hand and then start the level, where GhostKeeper picks it up as Best and shows it
 * once the race clock runs. The first checks that the ghost crosses gates and the finish without
 * affecting the race, and that the setting removes it. The second wins a race to replace the kept
 * run, watches its dent replayed on the ghost, then wins more slowly and expects the saved file
 * unchanged.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Testing;
using Wreckyard.Vehicles;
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
        // This first start only serves to read where the finish, the start and the gates are; the
        // run built from them is saved before the level is started again.
        game.StartLevel(mode, level);
        var finish = Object.FindObjectOfType<LevelCompleteTriger>()!.transform.position;
        var start = PlayerCar().transform.position;

        // A best run far ahead of the player: the last 30 m to the finish and 10 m on, in three seconds.
        var best = new GhostRun { Mode = mode, Level = level, Seconds = 3f };
        var way = finish - start;
        // The height difference is dropped before normalizing, so way is a level heading and the
        // metres below are measured along the ground.
        way.y = 0f;
        way = way.normalized;
        var from = finish - way * 30f + Vector3.up * 0.6f;
        var to = finish + way * 10f + Vector3.up * 0.6f;
        // Its first second stands in a checkpoint's gate, then it jumps to the finish straight.
        var firstGate = Object.FindObjectsOfType<ResetManager>().OrderBy(g => Vector3.Distance(g.transform.position, start)).First().transform;
        // Makes 31 samples, ten to a second over the run's 3 s. Samples 0 to 10 stand in the gate,
        // and the rest cover 40 m. The finish lies 30 m along, a fraction of 0.75, so the ghost is
        // there at sample 25, or 2.5 s.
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
        // With no tag, colliders or bodies there is nothing for the finish line, the gates or the
        // cars to react to. Passing true searches inactive children as well.
        Assert.Equal("Untagged", ghost.tag);
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(true));
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(true));
        Assert.Empty(ghost.GetComponentsInChildren<AudioSource>(true));
        game.Advance(2);

        // The player through the first checkpoint two seconds behind the ghost's time there.
        var gate = firstGate;
        // The ghost has been through the gate by now, yet the line stays empty until the player
        // passes it too.
        Assert.Equal("", keeper.GapLine);
        var car = PlayerCar();
        // The body is set straight into the gate and two steps let the trigger see it. The player
        // is there later than the ghost was, hence the plus.
        car.GetComponent<Rigidbody>()!.position = gate.position + Vector3.up * 0.5f;
        game.Step(2);
        Assert.StartsWith("GHOST +", keeper.GapLine);
        Assert.Equal(keeper.GapLine, game.Find("GhostGap")!.GetComponent<Engine.UI.Text>()!.text);

        var hud = Hud();
        Assert.False(hud.Ended, "the ghost ended the level");
        Assert.False(Constant.islevelComplete);
        Assert.Equal((0, 0), (hud.completeRequests, hud.failDialogs));
        // The run lasts 3 s and the race clock is past that by now, so the ghost must have been
        // switched off.
        Assert.False(ghost.activeSelf, "the ghost stays on after its run");

        // The saved run is not deleted here, so the missing Best and ghost after the next start
        // come from the setting.
        GhostRun.Enabled = false;
        game.StartLevel(mode, level);
        game.Step(5);
        keeper = Object.FindObjectOfType<GhostKeeper>()!;
        Assert.Null(keeper.Best);
        Assert.Null(keeper.Ghost);
    }

    // The objective closed after the start's hold: the race clock runs from here.
    private static GhostKeeper Race(GameHarness game, int mode, int level)
    {
        game.StartLevel(mode, level);
        game.Advance(2.7);
        Hud().CloseObjectiveDialog();
        // One step lets the scene react to the closed dialog before the keeper is handed to the
        // test.
        game.Step(1);
        return Object.FindObjectOfType<GhostKeeper>()!;
    }

    // The player's car over the finish line, and the level won: the race time at the line, as the race clock stops it.
    private static float CrossTheFinish(GameHarness game)
    {
        var finish = Object.FindObjectOfType<LevelCompleteTriger>()!;
        // Reports the contact to the finish trigger directly, so the race can be ended at any
        // moment without driving to the line.
        Physics.SendTrigger(finish.GetComponent<Collider>()!, PlayerCar().GetComponentInChildren<Collider>()!);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => hud.Ended, 5), "the finish line ended nothing");
        // Read as soon as the end is seen, because Time.time runs on while the results come up.
        float raceTime = Time.time - hud.gameStartTime;
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 10), "the level was not won over its finish line");
        game.Step(2);
        return raceTime;
    }

    /// <summary>
    /// Returns the greatest distance between a vertex and its pristine position, compared by index,
    /// so pristine must come from a mesh with the same vertex order and at least as many vertices.
    /// The out value is the pristine position of that vertex, or the default when nothing moved.
    /// </summary>
    private static float LargestMove(MeshFilter dented, ReadOnlySpan<Vector3> pristine, out Vector3 where)
    {
        var now = dented.sharedMesh!.VertexSpan;
        float largest = 0f;
        where = default;
        for (int i = 0; i < now.Length; i++)
        {
            float m = Vector3.Distance(now[i], pristine[i]);
            if (m > largest) { largest = m; where = pristine[i]; }
        }
        return largest;
    }

    [Fact]
    public void A_race_won_faster_than_the_kept_best_becomes_the_ghost_with_its_dents_and_a_slower_one_leaves_it()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 4 });
        const int mode = 2, level = 1;
        // Ten minutes is far slower than the race won below, so that win has to replace it. A
        // single sample is enough, as this run is only there to be beaten.
        var slow = new GhostRun { Mode = mode, Level = level, Seconds = 600f };
        slow.positions.Add(Vector3.zero);
        slow.rotations.Add(Quaternion.identity);
        Assert.True(slow.Save());

        // A quick run with one hard knock on the nose a second in.
        var keeper = Race(game, mode, level);
        Assert.Equal(600f, keeper.Best!.Seconds);
        game.Advance(1);
        var car = PlayerCar();
        var nose = car.transform.TransformPoint(new Vector3(0f, 0.5f, 1.8f));
        // The knock is given as a point in the world and a vector of length 30 pointing back along
        // the car.
        Assert.True(car.GetComponent<CarDeformation>()!.DentAt(nose, -car.transform.forward * 30f), "the knock dented nothing");
        // Kept in the car's own space, since the world point loses its meaning as soon as the car
        // moves on.
        var localNose = car.transform.InverseTransformPoint(nose);
        game.Advance(0.5);
        float won = CrossTheFinish(game);
        var kept = GhostRun.Load(mode, level)!;
        Assert.InRange(kept.Seconds, won - 0.05f, won + 0.05f);
        // The recording takes about ten samples a second: a win at 2.0 s may hold from 18 to 40.
        // The wider upper side leaves room for samples beyond the line.
        Assert.InRange(kept.positions.Count, (int)(won * 10) - 2, (int)(won * 10) + 20);
        var dent = Assert.Single(kept.dents, d => !d.Repair);
        // The knock came one second after Race returned, and Race itself steps one frame after the
        // clock starts.
        Assert.InRange(dent.Time, 0.9f, 1.2f);
        Assert.True(Vector3.Distance(localNose, dent.LocalPoint) < 0.01f, $"the dent is kept at {dent.LocalPoint}, not {localNose}");
        var file = GhostRun.PathOf(mode, level);
        var bytes = File.ReadAllBytes(file);

        // The next attempt: the ghost is whole until its run's knock, then dented there, on its own body.
        keeper = Race(game, mode, level);
        Assert.Equal(kept.Seconds, keeper.Best!.Seconds);
        var carMesh = PlayerCar().GetComponent<CarDeformation>()!.deformableMeshFilters[0];
        // Copied to an array, so the baseline stays as it is whatever happens to the mesh
        // afterwards.
        var pristine = carMesh.sharedMesh!.VertexSpan.ToArray();
        // Half a second into the race, before the recorded knock at about one second; the further
        // second below takes it past that time.
        game.Advance(0.5);
        var ghostMesh = keeper.GhostBody!.deformableMeshFilters[0];
        // The ghost needs a mesh of its own: with a shared one, its dents would also appear on the
        // player's car.
        Assert.NotSame(carMesh.sharedMesh, ghostMesh.sharedMesh);
        Assert.Equal(0f, LargestMove(ghostMesh, pristine, out _));
        game.Advance(1);
        Assert.True(LargestMove(ghostMesh, pristine, out var deepest) > 0.05f, "the ghost shows no dent after its run's knock");
        // The knock's place is taken from the ghost's space to the world and from there into the
        // mesh's space, where deepest is measured. The 0.6 m allows for the most moved vertex
        // lying beside the point of the knock.
        Assert.True(Vector3.Distance(deepest, ghostMesh.transform.InverseTransformPoint(keeper.Ghost!.transform.TransformPoint(localNose))) < 0.6f,
            $"the ghost is dented at {deepest}, away from the knock");
        Assert.Equal(0f, LargestMove(carMesh, pristine, out _));

        // Slower than the kept best: the ghost stays as it was.
        game.Advance(kept.Seconds + 1);
        Assert.True(CrossTheFinish(game) > kept.Seconds);
        // Comparing the bytes shows that the file was not rewritten with other content, which
        // comparing the time alone would miss.
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }
}
