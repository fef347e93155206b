/*
 * Checks what a replay recording holds, what recording costs the game and which moments become
 * highlights. One level is played twice from the same seed, with and without recording, and the
 * two endings are compared as text, while the recorded poses are checked against those ReplayRun
 * read live. A hand-fed recording with a small buffer shows what stays readable once old steps are
 * dropped. The highlight test waits for real wrecks in a level and then checks the picked
 * stretches against the recorded events.
 */
using Wreckyard.Engine;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Replay;

public sealed class ReplayRecordingTests
{
    private const int Seed = 7;
    private const double Seconds = 60;

    /// <summary>
    /// Writes the state of the level as text that two runs can compare. The R format keeps floats
    /// exact, so the smallest drift in a position or in health shows as a difference.
    /// </summary>
    private static string Ending(GameHarness game)
    {
        var parts = new List<string>();
        foreach (var health in Object.FindObjectsOfType<HealthScript>())
        {
            var t = health.transform;
            parts.Add($"{health.name} {health.currentHealth:R} {t.position.x:R} {t.position.y:R} {t.position.z:R} {t.rotation.y:R} {health.gameObject.activeInHierarchy}");
        }
        // Sorting removes any dependence on the order in which objects are found. The HUD line is
        // added afterwards and so stays last.
        parts.Sort(StringComparer.Ordinal);
        var hud = Hud();
        parts.Add($"hits {hud.hits_Nmbr} ended {hud.Ended} left {Constant.EnemyTaskLevelBase} sounds {game.Audio.Played.Count}");
        return string.Join("\n", parts);
    }

    [Fact]
    public void A_recorded_arena_level_holds_every_body_within_a_centimetre_and_plays_as_an_unrecorded_one()
    {
        string recorded, unrecorded;
        var run = new ReplayRun();
        using (var game = GameHarness.Start(new HarnessOptions { Seed = Seed }))
        {
            ReplayRun.Begin(game, 0, 1, Seed);
            run.Play(game, Seconds, 10);
            recorded = Ending(game);

            var recording = ReplayRecorder.current!.Recording;
            Assert.True(recording.BodyCount >= 3, $"{recording.BodyCount} bodies recorded");
            var frame = new ReplayFrame(ReplayRecording.MaxBodies);
            // The frame is reused for every read, which works because Check compares a pose before
            // asking for the next. Read must also return the very step asked for.
            run.Check("read back", (step, body) =>
            {
                Assert.Equal(step, recording.Read(step, frame));
                return (frame.PositionOf(body), frame.RotationOf(body));
            });
            Assert.Contains(Enumerable.Range(0, recording.EventCount), i => recording.Event(i).kind == ReplayEventKind.Sound);
            Assert.True(recording.DentCount > 0, "the ramming left no dent in the recording");
        }
        using (var game = GameHarness.Start(new HarnessOptions { Seed = Seed }))
        {
            // Switched off before the level begins, so that not one step is recorded; the step
            // count of 0 below confirms it.
            ReplayRecorder.recordingOff = true;
            ReplayRun.Begin(game, 0, 1, Seed);
            // The same 60 s as the recorded run, here in one go instead of ten advances of 6 s.
            game.Advance(Seconds);
            unrecorded = Ending(game);
            Assert.Equal(0, ReplayRecorder.current!.Recording.StepCount);
        }
        Assert.Equal(unrecorded, recorded);
    }

    [Fact]
    public void A_full_ring_drops_its_oldest_seconds_and_keeps_every_later_step_readable()
    {
        // The 3000 steps appended stay below the limit of 4000, so it is the 24 KiB of bytes that
        // must run out and make the ring wrap.
        var recording = new ReplayRecording(bytes: 24 * 1024, steps: 4000);
        int body = recording.AddBody(new ReplayBodyInfo("Car", true, 4));
        recording.AddBody(new ReplayBodyInfo("Drum", false, 0));
        var frame = new ReplayFrame(ReplayRecording.MaxBodies);
        for (int s = 0; s < 3000; s++)
        {
            frame.SetPose(body, new Vector3(s * 0.1f, 1f, -s * 0.05f), Quaternion.Euler(0f, s % 360, 10f));
            frame.SetWheel(body, 0, s * 7f, 0.1f);
            frame.bodies[body].flags = ReplayFrame.ShownFlag;
            // The second body is shown up to step 999 and hidden from then on, so its flags depend
            // on the step too.
            frame.bodies[1].flags = (byte)(s < 1000 ? ReplayFrame.ShownFlag : 0);
            recording.Append(frame);
        }
        Assert.True(recording.Wrapped);
        // The oldest step kept must lie on a multiple of the key interval, whatever number of
        // steps was dropped.
        Assert.Equal(0, recording.FirstStep % ReplayRecording.KeyInterval);
        Assert.Equal(2999, recording.LastStep);
        Assert.True(recording.BytesUsed <= 24 * 1024);
        var read = new ReplayFrame(ReplayRecording.MaxBodies);
        // Both ends of what is left, the step right after the oldest, and one in between.
        foreach (int s in new[] { recording.FirstStep, recording.FirstStep + 1, 2500, 2999 })
        {
            Assert.Equal(s, recording.Read(s, read));
            Assert.True(Vector3.Distance(new Vector3(s * 0.1f, 1f, -s * 0.05f), read.PositionOf(body)) <= 0.002f, $"step {s}");
            Assert.True(Quaternion.Angle(Quaternion.Euler(0f, s % 360, 10f), read.RotationOf(body)) <= 0.5f, $"step {s}");
            // Spin is compared within one turn and to 1°: at step 2500 the wheel has turned
            // 17500°, which is 48 full turns and 220°.
            Assert.Equal((s * 7f) % 360f, read.SpinOf(body, 0), 1f);
            Assert.Equal(s < 1000 ? ReplayFrame.ShownFlag : 0, read.bodies[1].flags);
        }
    }
}

/// <summary>
/// Plays a level until two wrecks are recorded, then checks that the highlights cover the wrecks
/// and explosions, include the last step and keep to a bounded length.
/// </summary>
public sealed class ReplayHighlightTests
{
    [Fact]
    public void The_highlights_of_an_arena_13_run_hold_its_wrecks_and_blasts_within_the_reel()
    {
        const int seed = 13;
        using var game = GameHarness.Start(new HarnessOptions { Seed = seed });
        ReplayRun.Begin(game, 0, 13, seed);
        var hud = Hud();
        var recording = ReplayRecorder.current!.Recording;
        bool Wrecks() => Enumerable.Range(0, recording.EventCount).Count(i => recording.Event(i).kind == ReplayEventKind.Wreck) >= 2;
        Assert.True(game.AdvanceUntil(Wrecks, 180), "no two wrecks in three minutes of arena 13");
        // Three more seconds put recorded steps behind the second wreck, and the events are
        // gathered only after them.
        game.Advance(3);

        var moments = Enumerable.Range(0, recording.EventCount).Select(i => recording.Event(i))
            .Where(e => e.kind is ReplayEventKind.Wreck or ReplayEventKind.Explosion).ToList();
        Assert.Contains(moments, e => e.kind == ReplayEventKind.Explosion);
        var picked = ReplayHighlights.Pick(recording, Time.fixedDeltaTime);
        // A pick must match the event's kind and exact step, and its stretch must contain that
        // step; merely overlapping another highlight isn't enough.
        foreach (var e in moments)
            Assert.Contains(picked, h => h.Kind == e.kind && h.Step == e.step && h.From <= e.step && e.step <= h.To);
        Assert.Contains(picked, h => h.Step == recording.LastStep);
        int reel = ReplayHighlights.Stretches(picked).Sum(s => s.to - s.from);
        // Stretches are in steps, so the fixed step time turns their sum into seconds. The limit
        // is MaxSeconds plus one full Before and After window for each moment.
        Assert.True(reel * Time.fixedDeltaTime <= ReplayHighlights.MaxSeconds + moments.Count * (ReplayHighlights.Before + ReplayHighlights.After),
            $"the reel runs {reel * Time.fixedDeltaTime:0.0} s");
    }
}
