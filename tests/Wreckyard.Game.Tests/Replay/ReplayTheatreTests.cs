/*
 * Compares what the theatre shows with the poses read live during play, reached in three ways:
 * playing forward, seeking back from the end and rewinding. The level is played and ended first,
 * then the theatre is opened from the level-complete panel. The test also notes the game's clocks
 * and the car's last recorded position, to check that watching moves no game time and that leaving
 * restores the ending.
 */
using Wreckyard.Engine;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Replay;

public sealed class ReplayTheatreTests
{
    /// <summary>
    /// Reads the transform in the scene, not the recording, so the checks cover what the theatre
    /// really puts on show.
    /// </summary>
    private static (Vector3, Quaternion) PoseShown(int body)
    {
        var t = ReplayRecorder.current!.Actors[body].transform;
        return (t.position, t.rotation);
    }

    [Fact]
    public void The_theatre_poses_every_body_as_it_was_read_live_after_forward_play_a_seek_and_rewinding_and_puts_the_ending_back()
    {
        const int seed = 7;
        using var game = GameHarness.Start(new HarnessOptions { Seed = seed });
        var run = new ReplayRun();
        ReplayRun.Begin(game, 0, 1, seed);
        run.Play(game, 30, 10);

        var hud = Hud();
        hud.ShowLevelCompleteAfterPickup();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 5));
        var player = PlayerCar().transform;
        game.Click("CompleteReplay");
        var theatre = hud.theatre!;
        Assert.True(theatre.IsOpen);
        float gameTime = Time.time, fixedTime = Time.fixedTime;
        Assert.False(Shown(hud.LevelComplete));
        Assert.False(Shown(hud.PlayScreenRoot));
        Assert.True(Shown(theatre.root));
        var recording = ReplayRecorder.current!.Recording;
        Assert.Equal(recording.FirstStep, theatre.Step);
        var last = new ReplayFrame(ReplayRecording.MaxBodies);
        recording.Read(recording.LastStep, last);
        // An actor's index in this list is also its body number in the recording.
        int playerBody = ReplayRecorder.current.Actors.ToList().FindIndex(a => a.gameObject.CompareTag("Player"));
        var endedAt = last.PositionOf(playerBody);

        // Forward play at 1× visits every step: compare at each sampled one as it comes.
        var due = new SortedSet<int>(run.Samples.Keys);
        var forward = new Dictionary<int, (Vector3, Quaternion)[]>();
        theatre.PlayForward();
        while (due.Count > 0)
        {
            game.Step(1);
            Assert.True(theatre.Playing, $"playing stopped at step {theatre.Step} before {due.Min}");
            // Steps between samples are passed over. On reaching the earliest one due, the step
            // must match exactly, since a skipped step would leave no pose to compare.
            if (theatre.Step < due.Min) continue;
            Assert.Equal(due.Min, theatre.Step);
            var poses = new (Vector3, Quaternion)[recording.BodyCount];
            for (int a = 0; a < poses.Length; a++) poses[a] = PoseShown(a);
            forward[due.Min] = poses;
            due.Remove(due.Min);
        }
        run.Check("forward play", (step, body) => forward[step][body]);

        run.Check("a seek from the end", (step, body) =>
        {
            // Going to the end first makes the seek a jump back from there, not a short move from
            // the last sample.
            theatre.Seek(recording.LastStep);
            theatre.Seek(step);
            return PoseShown(body);
        });

        theatre.SetSpeed(1f);
        run.Check("rewinding", (step, body) =>
        {
            // Check asks for the bodies of one step in a row, so the first one rewinds to it and
            // the rest find the theatre already there.
            if (theatre.Step != step)
            {
                // Rewinding starts 40 steps later than the sample, so the pose is reached by
                // running backwards and not by the seek itself.
                theatre.Seek(step + 40);
                theatre.ToggleReverse();
                Assert.True(theatre.Reverse);
                Assert.True(game.AdvanceUntil(() => theatre.Step <= step, 5));
                Assert.Equal(step, theatre.Step);
                theatre.TogglePlay();
                // Direction has to be flipped back here, or the next sample's ToggleReverse would
                // turn reverse off and fail the check above.
                theatre.ToggleReverse();
                theatre.TogglePlay();
            }
            return PoseShown(body);
        });

        // Nothing was simulated meanwhile, and leaving puts the scene back as it ended.
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(fixedTime, Time.fixedTime);
        game.KeyDown(KeyCode.Escape);
        Assert.False(theatre.IsOpen);
        Assert.True(Shown(hud.LevelComplete));
        // The position comes from the last recorded step, so 2 cm leaves room for the recording's
        // rounding.
        Assert.True(Vector3.Distance(endedAt, player.position) < 0.02f, $"the car ended at {endedAt} and is back at {player.position}");
        game.KeyUp(KeyCode.Escape);
    }
}
