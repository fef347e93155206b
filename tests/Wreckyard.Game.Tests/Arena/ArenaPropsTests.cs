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
    private static GameHarness Playing(int mode = 0, int level = 1)
    {
        var game = GameHarness.Start();
        game.StartLevel(mode, level);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        game.Advance(0.5);
        return game;
    }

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
        float before = Vector3.Dot(body.velocity, pad.transform.forward);
        game.Advance(0.3);

        float gained = Vector3.Dot(body.velocity, pad.transform.forward) - before;
        Assert.InRange(gained, 5f, 11f); // 8 m/s from the pad, less what the tyres and the ground take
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
        health.Damage(health.startingHealth, false);
        game.Step();
        var parts = bar.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Equal(2, parts.Length);
        Assert.DoesNotContain(parts, r => r.gameObject.activeInHierarchy);
    }
}
