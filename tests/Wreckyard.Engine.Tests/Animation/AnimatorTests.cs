/*
 * Steps the animator through hand-run frames and checks where the animated transform ends up.
 * NewGarage builds a garage with a door child and a two-state controller, Open lifting the door
 * from 0 to 4 and Shut lowering it again, and two of the tests walk through that graph. The third
 * puts a clip straight on a car and lets its event call CarScript, which switches off the animator
 * that is playing it.
 */
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Animation;

public class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed steps land exactly on clip times: one
    /// step lifts the opening door by 4 * 0.125 = 0.5.
    /// </summary>
    private const double Step = 0.125;

    /// <summary>Hands a car from its scripted drive back to the player, as a garage cut-scene does at the end of its clip.</summary>
    private sealed class CarScript : MonoBehaviour
    {
        public int handedOver;
        /// <summary>
        /// Reached from the clip event by its name as a string, so renaming it means changing that
        /// string too.
        /// </summary>
        private void Trun_offAnimator()
        {
            handedOver++;
            GetComponent<Animator>()!.enabled = false;
        }
    }

    private static AnimationClip Open() => AnimationClip.Build("DoorOpen", 1f).Position("Door", (0f, Vector3.zero), (1f, new Vector3(0, 4, 0)));

    private static (GameObject garage, Animator animator, Transform door) NewGarage(bool enabled)
    {
        var garage = new GameObject("Garage");
        var door = new GameObject("Door").transform;
        door.SetParent(garage.transform, false);
        var animator = garage.AddComponent<Animator>();
        // Set before the controller is assigned, so a garage asked for as disabled has nothing to
        // play while its new animator is still enabled.
        animator.enabled = enabled;
        animator.runtimeAnimatorController = AnimatorController.Build("GarageDoor")
            .State("Open", Open())
            .State("Shut", AnimationClip.Build("DoorShut", 0.5f).Position("Door", (0f, new Vector3(0, 4, 0)), (0.5f, Vector3.zero)))
            .OnTrigger("Open", "Shut", "close")
            .AfterEnd("Shut", "Open");
        return (garage, animator, door);
    }

    [Fact]
    public void Enabling_plays_the_default_state_from_the_start_and_disabling_stops_it_where_it_is()
    {
        var (_, animator, door) = NewGarage(enabled: false);
        Frames(4, Step);
        Assert.Equal(Vector3.zero, door.localPosition);
        Assert.False(animator.isPlaying);

        animator.enabled = true;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Frames(2, Step);
        Assert.Equal(1f, door.localPosition.y, 3);
        animator.enabled = false;
        Frames(2, Step);
        Assert.Equal(1f, door.localPosition.y, 3);

        animator.enabled = true; // starts over
        // Read with no frame in between: enabling poses the door at the clip's start straight
        // away.
        Assert.Equal(0f, door.localPosition.y, 3);
        Frames(10, Step);
        Assert.Equal(4f, door.localPosition.y, 3); // a clip that does not loop holds its end
        Assert.True(animator.isPlaying);
    }

    [Fact]
    public void Triggers_bools_and_clip_ends_move_between_states()
    {
        var (_, animator, door) = NewGarage(enabled: true);
        Frames(9, Step);
        animator.SetTrigger("close");
        Frame(Step);
        Assert.Equal("Shut", animator.currentStateName);
        // The frame that took the trigger left Shut at its start, so two steps make 0.25 s of its
        // 0.5 s and the door is halfway from 4 to 0.
        Frames(2, Step);
        Assert.Equal(2f, door.localPosition.y, 3);
        Frames(2, Step); // Shut ends and hands back to Open
        Assert.Equal("Open", animator.currentStateName);

        animator.runtimeAnimatorController!.OnBool(null, "Shut", "night", true);
        animator.SetBool("night", true);
        Frame(Step);
        Assert.Equal("Shut", animator.currentStateName);
        animator.Play("Open", 0, 0.5f);
        Assert.Equal(2f, door.localPosition.y, 3);
    }

    [Fact]
    public void A_clip_calls_a_method_of_its_object_that_switches_the_animator_off()
    {
        var car = new GameObject("Car");
        var script = car.AddComponent<CarScript>();
        var animator = car.AddComponent<Animator>();
        animator.AddState("Drive in", AnimationClip.Build("DriveIn", 1f)
            .Position("", (0f, new Vector3(0, 0, -10)), (1f, Vector3.zero))
            .Event(1f, "Trun_offAnimator"));
        Frames(12, Step);
        Assert.Equal(1, script.handedOver);
        Assert.False(animator.enabled);
        Assert.Equal(Vector3.zero, car.transform.localPosition);
        car.SetActive(false);
        car.SetActive(true); // the switched-off animator stays off
        // A restart would show here: four steps into the drive the car would stand at z = -5.
        Frames(4, Step);
        Assert.Equal(1, script.handedOver);
        Assert.Equal(Vector3.zero, car.transform.localPosition);
    }
}
