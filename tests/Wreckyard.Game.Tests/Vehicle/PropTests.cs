/*
 * Tests props that damage cars through ProbesDamage, and falling objects run by OnDisablePosition.
 * Prop builds a drum, box or other kind by tag; a test then strikes it through OnContact or
 * Trigger and reads the car's health, which drops by 5 a hit. Game time is advanced to just before
 * and just after each deadline, so the small steps add up and their order matters. Two clocks run
 * on a drum: the gate on the player's damage restarts with each counted contact, while the drum's
 * removal counts from its first blast.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using static Wreckyard.Game.Tests.Vehicle.VehicleWorld;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>Drums, boxes and other props that hurt the cars hitting them; objects that fall and return.</summary>
public sealed class PropTests
{
    private static float HealthOf(Component car) => car.GetComponent<HealthScript>()!.currentHealth;

    /// <summary>
    /// Builds a prop with the children its tag needs. The trigger flag goes to both the collider
    /// and the component, so the two agree on which path a hit takes.
    /// </summary>
    private static ProbesDamage Prop(string tag, bool trigger = false)
    {
        var go = Object.Instantiate(new Prefab("Prop", root =>
        {
            root.tag = tag;
            root.AddComponent<BoxCollider>().isTrigger = trigger;
            var prop = root.AddComponent<ProbesDamage>();
            prop.isTrigger = trigger;
            // A box swaps a whole model for pieces and the box tests fetch these by index, so
            // Pieces must stay child 0 and Whole child 1. Other tags get a hidden explosion
            // instead.
            if (tag == "WoodBox")
            {
                Child(root, "Pieces", false);
                Child(root, "Whole", true);
            }
            else prop.Explosion = Child(root, "Explosion", false);
        }), new Vector3(0f, 0.5f, 10f), Quaternion.identity);
        return go.GetComponent<ProbesDamage>()!;
    }

    [Fact]
    public void A_drum_hurts_the_player_once_per_two_seconds_opponents_always_and_goes_three_seconds_after()
    {
        using var world = Start();
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();
        var drum = Prop("Drum");

        // The second contact falls inside the gate and costs the player nothing, so 100 becomes 95
        // and not 90. The opponent is hurt although the gate is shut.
        drum.OnContact(player.gameObject);
        drum.OnContact(player.gameObject);
        drum.OnContact(enemy.gameObject);
        Assert.Equal(95f, HealthOf(player));
        Assert.Equal(95f, HealthOf(enemy));
        Assert.True(drum.Explosion!.activeSelf);
        // Only the player's counted contact vibrates; the ignored one and the opponent's add
        // nothing.
        Assert.Equal(1, world.Vibrations);
        world.Game.Advance(0.5);
        Assert.Equal(0, world.Hud.hits_Nmbr); // prop damage pays no hit bonus

        world.Game.Advance(1.6); // the gate opened 2 s after the last counted contact (the opponent's)
        drum.OnContact(player.gameObject);
        Assert.Equal(90f, HealthOf(player));

        world.Game.Advance(0.8); // 2.9 s after the first
        Assert.True(drum.gameObject.activeSelf);
        // This reaches 3.05 s after the first contact. The player's second counted hit at 2.1 s
        // has not put off the removal.
        world.Game.Advance(0.15);
        Assert.False(drum.gameObject.activeSelf);
    }

    [Fact]
    public void A_later_knock_keeps_the_gate_shut_for_two_seconds_from_itself_and_the_drum_goes_after_its_first_blast()
    {
        using var world = Start();
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();
        var drum = Prop("Drum");

        drum.OnContact(player.gameObject);
        world.Game.Advance(1.5);
        // The opponent's contact at 1.5 s restarts the gate, which now stays shut until 3.5 s. The
        // player's contact at 2.2 s is therefore ignored, though more than two seconds have passed
        // since the first.
        drum.OnContact(enemy.gameObject);
        world.Game.Advance(0.7); // 2.2 s after the first knock, 0.7 s after the latest
        drum.OnContact(player.gameObject);
        Assert.Equal(95f, HealthOf(player));
        world.Game.Advance(0.75); // 2.95 s after the first blast
        Assert.True(drum.gameObject.activeSelf);
        // At 3.05 s the drum is gone. Counted from the opponent's knock, it would have stayed
        // until 4.5 s.
        world.Game.Advance(0.1);
        Assert.False(drum.gameObject.activeSelf);
    }

    [Fact]
    public void On_a_low_end_machine_a_drum_hurts_and_goes_without_explosion_or_vibration()
    {
        // 1536 MB is low enough to count as a low-end machine, which drops the effects but keeps
        // the damage and the removal.
        using var world = Start(memoryMb: 1536);
        var player = world.AddPlayer();
        var drum = Prop("Drum");
        drum.OnContact(player.gameObject);
        Assert.Equal(95f, HealthOf(player));
        Assert.False(drum.Explosion!.activeSelf);
        Assert.Equal(0, world.Vibrations);
        world.Game.Advance(3.05);
        Assert.False(drum.gameObject.activeSelf);
    }

    [Fact]
    public void A_box_hit_by_an_opponent_bursts_into_pieces_that_go_seven_seconds_later()
    {
        using var world = Start();
        var enemy = world.AddOpponent();
        var box = Prop("WoodBox");
        var pieces = box.transform.GetChild(0).gameObject;
        var whole = box.transform.GetChild(1).gameObject;

        box.OnContact(enemy.gameObject);
        Assert.Equal(95f, HealthOf(enemy));
        Assert.Equal(0, world.Vibrations);
        // The burst is delayed: the whole box is still shown at 0.15 s and has given way to its
        // pieces by 0.25 s.
        world.Game.Advance(0.15);
        Assert.True(whole.activeSelf);
        world.Game.Advance(0.1);
        Assert.False(whole.activeSelf);
        Assert.True(pieces.activeSelf);
        // The box object stays active after bursting, so its collider has to be switched off for
        // the wreck to stop blocking cars.
        Assert.False(box.GetComponent<BoxCollider>()!.enabled);
        world.Game.Advance(6.7); // 6.95 s after the hit
        Assert.True(pieces.activeSelf);
        // At 7.05 s the pieces are hidden, but the box object itself remains.
        world.Game.Advance(0.1);
        Assert.False(pieces.activeSelf);
        Assert.True(box.gameObject.activeSelf);
    }

    [Fact]
    public void A_prop_of_any_other_kind_hurts_but_never_breaks_or_goes()
    {
        using var world = Start();
        var player = world.AddPlayer();
        var spikes = Prop("Untagged");
        spikes.OnContact(player.gameObject);
        Assert.Equal(95f, HealthOf(player));
        Assert.Equal(0, world.Vibrations);
        // Eight seconds goes past both the drum's three and the pieces' seven, so neither removal
        // can still be pending.
        world.Game.Advance(8);
        Assert.True(spikes.gameObject.activeSelf);
        Assert.False(spikes.Explosion!.activeSelf);
    }

    [Fact]
    public void Driving_into_a_prop_counts_only_when_it_is_set_up_as_a_trigger()
    {
        using var world = Start();
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();
        var hull = player.GetComponent<Collider>()!;

        var solid = Prop("Drum");
        Assert.Throws<InvalidOperationException>(() => Trigger(solid.GetComponent<Collider>()!, hull)); // a contact, never a trigger
        Assert.Equal(100f, HealthOf(player));

        var drum = Prop("Drum", trigger: true);
        // Both triggers count, taking 100 to 90, where two quick contacts would stop at 95. This
        // path also gives no vibration, though the explosion still shows.
        Trigger(drum.GetComponent<Collider>()!, hull);
        Trigger(drum.GetComponent<Collider>()!, hull); // no gate on this path
        Assert.Equal(90f, HealthOf(player));
        Assert.True(drum.Explosion!.activeSelf);
        Assert.Equal(0, world.Vibrations);

        var box = Prop("WoodBox", trigger: true);
        Trigger(box.GetComponent<Collider>()!, enemy.GetComponent<Collider>()!);
        Assert.Equal(95f, HealthOf(enemy));
        // Enough time for the drum to go and far more than a box needs to burst after a contact.
        world.Game.Advance(3.05);
        Assert.False(drum.gameObject.activeSelf);
        Assert.True(box.transform.GetChild(1).gameObject.activeSelf); // a trigger never breaks a box
    }

    [Fact]
    public void A_falling_object_plays_its_clips_in_turn_and_goes_back_when_hidden()
    {
        using var world = Start(scene: "Fixture.Props");
        var go = Object.Instantiate(new Prefab("Crane", root =>
        {
            // Built inactive, so that SetActive below starts both the fall and the sounds, with
            // the body still kinematic until then.
            root.SetActive(false);
            root.AddComponent<Rigidbody>().isKinematic = true;
            root.AddComponent<BoxCollider>();
            var falling = root.AddComponent<OnDisablePosition>();
            falling.audioClips = new AudioClip?[]
            {
                AudioClip.Create("creak", 11025, 1, 22050),  // 0.5 s
                AudioClip.Create("chain", 22050, 1, 22050),  // 1 s, loops
                AudioClip.Create("thud", 4410, 1, 22050),
            };
        }), new Vector3(0f, 6f, 0f), Quaternion.identity);
        var played = world.Game.Audio.Played;
        // Sounds played before the object wakes are skipped by this count.
        int before = played.Count;

        go.SetActive(true);
        Assert.False(go.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(new[] { "creak" }, played.Skip(before));
        // The first clip lasts 0.5 s, so only it has played at 0.45 s and the second has started
        // by 0.55 s. The third is due at 0.5 + 1 = 1.5 s and is checked at 1.55 s.
        world.Game.Advance(0.45);
        Assert.Equal(1, played.Count - before);
        world.Game.Advance(0.1);
        Assert.Equal(new[] { "creak", "chain" }, played.Skip(before));
        world.Game.Advance(1.0);
        Assert.Equal(new[] { "creak", "chain", "thud" }, played.Skip(before));
        var sources = go.GetComponent<OnDisablePosition>()!.audioSources;
        // The looping clip goes on under the third, so the third starts after the loop's clip
        // length and does not wait for its source to stop.
        Assert.True(sources[1]!.isPlaying && sources[1]!.loop);

        world.Game.Advance(1.0);
        Assert.True(go.transform.position.y < 5f, "it fell");
        go.SetActive(false);
        // The position is back as soon as the object is hidden, while the audio sources are
        // checked only after a further frame.
        Assert.Equal(new Vector3(0f, 6f, 0f), go.transform.localPosition);
        world.Game.Step();
        Assert.Null(go.GetComponent<AudioSource>());
    }
}
