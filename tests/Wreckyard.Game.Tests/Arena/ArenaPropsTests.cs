/*
 * Checks the props of a loaded level by moving real cars about and reading back what physics,
 * materials and bounds show. Playing brings a level to the point where it can be driven, and the
 * tests then set a Rigidbody's position and velocity directly instead of steering there. Such a
 * change shows in transforms and props only once the harness has stepped, so a step, an advance or
 * a wait comes before the result is read.
 */
using Wreckyard.Content.Props;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>The arena's props as the real level builds them: pads, their arrows, the opponents' bars.</summary>
public sealed class ArenaPropsTests
{
    /// <summary>
    /// Goes on for half a second after the first press, so tests begin with the level already
    /// running. The caller disposes the harness.
    /// </summary>
    private static GameHarness Playing(int mode = 0, int level = 1)
    {
        var game = GameHarness.Start();
        game.StartLevel(mode, level);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        game.Advance(0.5);
        return game;
    }

    /// <summary>
    /// Checks the list before indexing it, so a level without pads fails with a clear assertion.
    /// Which pad comes first is left open, so callers work from the pad's own position and
    /// direction.
    /// </summary>
    private static GameObject FirstPad()
    {
        var pads = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(BoostPad.Tag, pads);
        Assert.NotEmpty(pads);
        return pads[0];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Driving_onto_a_boost_pad_adds_about_the_cars_boost_speed_forward(int mode)
    {
        using var game = Playing(mode);
        var car = LevelPlay.PlayerCar();
        var body = car.GetComponent<Rigidbody>()!;
        var pad = FirstPad();

        // Standing on the pad's back edge, facing the way it points.
        body.velocity = Vector3.zero;
        body.rotation = pad.transform.rotation;
        body.position = pad.transform.position - pad.transform.forward * 1.5f + Vector3.up * 0.6f;
        // Zero in effect, as the velocity was just cleared. Projecting on the pad's forward keeps
        // falling and sideways drift out of the gain.
        float before = Vector3.Dot(body.velocity, pad.transform.forward);
        game.Advance(0.3);

        float gained = Vector3.Dot(body.velocity, pad.transform.forward) - before;
        Assert.InRange(gained, 5f, 11f); // 8 m/s from the pad, less what the tyres and the ground take
        // The speed alone could have another cause; the pad switching itself off shows that it was
        // the one that fired.
        Assert.False(pad.activeSelf);     // used up
    }

    [Fact]
    public void A_boost_pads_arrows_scroll_as_the_level_runs()
    {
        using var game = Playing();
        var arrows = FirstPad().transform.Find("Arrows")!.GetComponent<MeshRenderer>()!;
        var first = arrows.material.GetTextureOffset(Shader.PropertyToID("_MainTex"));
        game.Advance(0.5);
        var later = arrows.material.GetTextureOffset(Shader.PropertyToID("_MainTex"));
        // The arrows scroll towards negative x, so the offset has to fall, by more than 0.05 in
        // half a second: from 0 to -0.06 passes, from 0 to 0.06 does not.
        Assert.True(later.x < first.x - 0.05f, $"the arrows' offset went from {first.x} to {later.x}");
    }

    [Fact]
    public void A_wrecked_opponent_loses_its_whole_health_bar_frame_and_all()
    {
        using var game = Playing();
        var enemy = GameObject.FindWithTag("Enemy")!;
        var health = enemy.GetComponent<HealthScript>()!;
        var bar = enemy.transform.Find("HealthBar")!;

        health.Damage(health.startingHealth * 0.5f, false);
        Assert.All(bar.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.gameObject.activeInHierarchy));
        // Half the health is already gone, so a blow of the full starting amount is sure to wreck
        // the car.
        health.Damage(health.startingHealth, false);
        game.Step();
        // Inactive renderers have to be included, or the hidden parts would be missing from the
        // list and the last check would pass on nothing. The count of two proves that both parts
        // were looked at.
        var parts = bar.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Equal(2, parts.Length);
        Assert.DoesNotContain(parts, r => r.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_opponents_health_bar_near_the_camera_stays_a_small_bar_and_still_shows_its_health()
    {
        using var game = Playing();
        var enemy = GameObject.FindWithTag("Enemy")!;
        var health = enemy.GetComponent<HealthScript>()!;
        var body = enemy.GetComponent<Rigidbody>()!;
        var bar = enemy.transform.Find("HealthBar")!;
        var frame = bar.Find("Back")!.GetComponent<MeshRenderer>()!;
        health.Damage(health.startingHealth * 0.5f, false);
        var camera = Camera.main!;

        (float width, float height) Seen()
        {
            var b = frame.bounds;
            // The limits start the wrong way round, so any corner within the viewport's 0 to 1
            // replaces them.
            float minX = 1f, maxX = 0f, minY = 1f, maxY = 0f;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of corner pick the signs for x, y and z: corner 5 is binary 101
                // and gives +x, -y, +z. All eight are projected because any of them may be
                // outermost on screen.
                var p = b.center + Vector3.Scale(b.extents, new Vector3((corner & 1) != 0 ? 1 : -1, (corner & 2) != 0 ? 1 : -1, (corner & 4) != 0 ? 1 : -1));
                var v = camera.WorldToViewportPoint(p);
                minX = Math.Min(minX, v.x); maxX = Math.Max(maxX, v.x); minY = Math.Min(minY, v.y); maxY = Math.Max(maxY, v.y);
            }
            return (maxX - minX, maxY - minY);
        }
        void StandAhead(float metres)
        {
            var view = camera.transform;
            // Flattened and normalized so that a camera looking down does not shorten the
            // distance: metres is measured along the ground.
            var flat = new Vector3(view.forward.x, 0f, view.forward.z).normalized;
            var at = view.position + flat * metres + Vector3.Cross(Vector3.up, flat) * 2f; // beside the player's car, not in it
            body.position = new Vector3(at.x, enemy.transform.position.y, at.z);
            body.rotation = Quaternion.LookRotation(flat);
            body.velocity = Vector3.zero;
            // The body was moved by hand, and the bar is sized for the new distance only as the
            // game steps.
            game.Step(2);
        }

        StandAhead(3f);
        var (width, height) = Seen();
        Assert.True(width < 0.12f && height < 0.08f, $"the bar takes {width:P0} of the width and {height:P0} of the height at 3 m");
        // The bar shrinks as a whole near the camera, so health is read from the ratio of z to x:
        // at a scale of 0.4 a half-full bar has z = 0.2, and 0.2 / 0.4 is still 0.5.
        Assert.Equal(0.5f, bar.localScale.z / bar.localScale.x, 2); // still half full

        StandAhead(30f);
        Assert.Equal(1f, bar.localScale.x, 3); // its own size further off
        Assert.Equal(0.5f, bar.localScale.z, 2);
        // Takes the health from a half to a quarter of the start while the bar is far off, so the
        // near view must show a value that changed in between.
        health.Damage(health.startingHealth * 0.25f, false);
        StandAhead(3f);
        Assert.Equal(0.25f, bar.localScale.z / bar.localScale.x, 2);
    }

    [Fact]
    public void A_cars_blob_shadow_lies_under_it_on_the_ground_and_goes_while_it_is_in_the_air()
    {
        using var game = Playing();
        var car = LevelPlay.PlayerCar();
        var enemy = GameObject.FindWithTag("Enemy")!;
        foreach (var go in new[] { car, enemy })
            Assert.True(go.GetComponent<ShadowControler>()!.shadowPlaner!.activeInHierarchy, $"{go.name} on the ground has no shadow under it");

        var body = car.GetComponent<Rigidbody>()!;
        var blob = car.GetComponent<ShadowControler>()!.shadowPlaner!;
        body.position += Vector3.up * 6f;
        body.velocity = Vector3.zero;
        game.Step(5);
        Assert.False(blob.activeSelf, "the shadow stayed under a car in the air");
        // A drop of 6 m takes little more than a second under normal gravity, so four seconds
        // leave room for the car to bounce and settle.
        Assert.True(game.AdvanceUntil(() => blob.activeSelf, maxSeconds: 4), "the shadow did not come back when the car landed");
    }
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_car_thrown_over_the_wall_is_put_back_in_the_arena(int mode)
    {
        using var game = Playing(mode);
        var car = LevelPlay.PlayerCar();
        var body = car.GetComponent<Rigidbody>()!;
        // Outside the wall, over the stands: they are only drawn, so the car falls through them.
        body.velocity = Vector3.zero;
        body.position = new Vector3(0f, 3f, -75f);
        // The fall has to be seen first: the car starts at a height of 3, which would already
        // satisfy the next check without any rescue.
        Assert.True(game.AdvanceUntil(() => car.transform.position.y < -5f, 5), "the car did not fall outside the wall");
        Assert.True(game.AdvanceUntil(() => car.transform.position.y > -1f, 5), $"the car is still falling at {car.transform.position}");
        // Height is dropped, so this is the distance from the arena's centre along the ground. The
        // car was placed 75 out and must end within 50.
        var flat = new Vector3(car.transform.position.x, 0f, car.transform.position.z);
        Assert.True(flat.magnitude < 50f, $"the car was put back at {car.transform.position}, outside the arena");

        // Takes an opponent that is active in the scene, as one that is switched off would not
        // fall or be put back.
        var opponent = Object.FindObjectsOfType<AICarController>().First(a => a.gameObject.activeInHierarchy);
        var thrown = opponent.GetComponent<Rigidbody>()!;
        thrown.velocity = Vector3.zero;
        thrown.position = new Vector3(-75f, 3f, 0f);
        // Six seconds cover both the fall and the return, so only the final place is checked here.
        game.Advance(6);
        var back = opponent.transform.position;
        Assert.True(back.y > -1f && new Vector3(back.x, 0f, back.z).magnitude < 50f, $"the opponent is at {back}, not back in the arena");
    }
}
