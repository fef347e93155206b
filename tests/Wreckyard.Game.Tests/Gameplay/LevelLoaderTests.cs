/*
 * Checks what the level loader does with the player's car: which car it picks, how the game mode
 * tunes it, where it spawns, when it is held still, where a reset puts it, and what happens when
 * the level or car does not exist. The tests drive it through stored preferences, the fixture's
 * templates and its static shortcuts (Car, Body, Loader, Hud), which look up the live objects on
 * each use. A reference that has to outlast a car swap is therefore kept in a local first. Delays
 * are checked by advancing game time to just before and just after the moment of change.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.Gameplay.GameplayFixture;
using static Wreckyard.Game.Tests.Gameplay.LevelFixture;

namespace Wreckyard.Game.Tests.Gameplay;

public sealed class LevelLoaderTests
{
    [Fact]
    public void A_pending_try_out_car_is_used_for_one_level_start_only()
    {
        using var game = new LevelFixture().Start(level: 2);
        // The keys are written after the first start, so it is the reload below that reads them: a
        // try-out of car 4 over a selected car 1.
        PlayerPrefs.SetInt("SelectedCarNo", 1);
        PlayerPrefs.SetInt("TryFreeTruck", 4);

        game.LoadScene(SceneName);
        Assert.Equal("Car4", Car.name);
        // The default of -1 tells a stored 0 from a missing key: the request is cleared by being
        // written as 0, while TrialLevel marks the running level as a trial.
        Assert.Equal(0, PlayerPrefs.GetInt("TryFreeTruck", -1));
        Assert.Equal(1, PlayerPrefs.GetInt("TrialLevel", -1));

        game.LoadScene(SceneName); // restart
        Assert.Equal("Car1", Car.name);
        Assert.Equal(0, PlayerPrefs.GetInt("TrialLevel", -1));
    }

    [Fact]
    public void Enabling_the_loader_again_keeps_the_level_and_swaps_in_a_fresh_car()
    {
        using var game = new LevelFixture().Start(level: 1);
        var level = Loader.levelObject;
        var first = Car;
        // Lowers the bar so that the full bar checked at the end must come from the swap.
        Hud.UpdateHeealth(0.3f);
        var buttons = Object.FindObjectOfType<DrivingButtons>()!;
        Assert.Same(first.GetComponent<CarController>(), buttons.carController);

        PlayerPrefs.SetInt("TryFreeTruck", 3);
        // Switching the component off and on runs its enabling again without a scene load, which
        // is why the level object can survive while the car is replaced.
        Loader.enabled = false;
        Loader.enabled = true;
        game.Step();

        Assert.Same(level, Loader.levelObject);
        Assert.Single(Object.FindObjectsOfType<LevelBaseTask>());
        // The local still holds a reference, so this relies on the engine's == treating a
        // destroyed object as null; a plain reference check would fail.
        Assert.True(first == null, "the old car is gone");
        Assert.Equal("Car3", Car.name);
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        var controller = Car.GetComponent<CarController>();
        Assert.Same(controller, Loader.Rcccamera!.playerCar);
        Assert.Same(controller, buttons.carController);
        Assert.Equal(1f, Hud.HealthBar!.GetComponent<Image>()!.fillAmount);
        Assert.Equal(1, PlayerPrefs.GetInt("TrialLevel", -1));
    }

    [Theory]
    [InlineData(0, 1500f, 150f, 2500f, 800f)]  // arena keeps the template's values
    [InlineData(2, 3700f, 200f, 10000f, 800f)] // death race
    [InlineData(5, 10000f, 500f, 2500f, 500f)] // free style
    public void The_mode_tunes_the_car(int mode, float torque, float max, float brake, float rpm)
    {
        // The fixture gives each car torque 1500, top speed 150, brake 2500 and 800 RPM. A value
        // in a row that equals one of these is one the mode leaves as it was, such as the RPM in
        // mode 2 and the brake in mode 5.
        using var game = new LevelFixture { Mode = mode }.Start(level: 1);
        var c = Car.GetComponent<CarController>()!;
        Assert.Equal((torque, max, brake, rpm), (c.engineTorque, c.maxspeed, c.brakeTorque, c.minEngineRPM));
    }

    [Fact]
    public void A_car_on_the_spawn_point_falls_for_2_5_s_then_is_held_until_0_25_s_after_the_first_input()
    {
        var fixture = new LevelFixture();
        using var game = fixture.Start(level: 1);
        Assert.True(Loader.isSpawningPosition);
        Assert.Equal(fixture.SpawnPosition, Car.transform.position);
        Assert.Equal(90f, Car.transform.eulerAngles.y, 3);

        game.Advance(2.4);
        Assert.False(Body.isKinematic);
        // Gives the car a falling speed, so the zero velocity after the 2.5 s mark (2.4 + 0.15 =
        // 2.55) shows that the hold stops it as well as making it kinematic.
        Body.velocity = new Vector3(0f, -1f, 0f);
        game.Advance(0.15);
        Assert.True(Body.isKinematic);
        Assert.Equal(Vector3.zero, Body.velocity);

        game.Advance(1.0);
        FirstInput();
        // The checks at 0.2 s and 0.3 s after the input enclose the 0.25 s release delay.
        game.Advance(0.2);
        Assert.True(Body.isKinematic);
        game.Advance(0.1);
        Assert.False(Body.isKinematic);
    }

    [Fact]
    public void A_first_input_before_2_5_s_releases_the_car_and_the_hold_never_freezes_it()
    {
        using var game = new LevelFixture().Start(level: 1);
        game.Advance(1.0);
        FirstInput();
        // Runs to 4.0 s after the start, well past the 2.5 s mark at which the car would have been
        // held.
        game.Advance(3.0);
        Assert.False(Body.isKinematic);

        // A car made after the first input (a deadly respawn) is never held.
        Loader.SetCar();
        game.Advance(3.0);
        Assert.False(Body.isKinematic);
    }

    [Theory]
    [InlineData(false, true)] // a task without a spawn point
    [InlineData(true, false)] // a level without a task
    public void Without_a_spawn_point_the_car_starts_upright_at_the_fallback_position_and_is_never_held(bool withTask, bool withSpawnPoint)
    {
        // Null Waves make the level template return before it adds a task, so (false, true) is the
        // level with no task, and (true, false) has a task whose spawn position stays unset.
        var fixture = new LevelFixture { WithSpawnPoint = withSpawnPoint, Waves = withTask ? new[] { 2 } : null };
        using var game = fixture.Start(level: 3);
        Assert.False(Loader.isSpawningPosition);
        Assert.Equal(FallbackPosition(3), Car.transform.position);
        Assert.Equal(Quaternion.identity, Car.transform.rotation);
        game.Advance(3.0);
        Assert.False(Body.isKinematic);
    }

    [Fact]
    public void Reset_puts_the_car_upright_at_the_last_checkpoint_or_else_the_fallback_position()
    {
        using var game = new LevelFixture().Start(level: 2);
        // Moves, rolls and speeds up the car, so each of the checks after the reset has something
        // to undo.
        Car.transform.SetPositionAndRotation(new Vector3(40f, 3f, 40f), Quaternion.Euler(0f, 30f, 170f));
        Body.velocity = new Vector3(9f, 0f, 0f);

        Loader.ResetPlayerCar();
        Assert.Equal(FallbackPosition(2), Car.transform.position);
        Assert.Equal(Quaternion.identity, Car.transform.rotation);
        Assert.False(Body.isKinematic);
        Assert.Equal(Vector3.zero, Body.velocity);

        var first = Volume<ResetManager>("Checkpoint1");
        first.transform.position = new Vector3(100f, 0f, 0f);
        var second = Volume<ResetManager>("Checkpoint2");
        second.transform.position = new Vector3(200f, 0f, 0f);
        Enter(first, Car);
        var opponent = Object.FindObjectOfType<LevelBaseTask>()!.EnemyObject[0]!;
        // The fixture builds opponents switched off, so this one is activated before it enters the
        // volume.
        opponent.SetActive(true);
        Enter(second, opponent); // opponents do not count
        Loader.ResetPlayerCar();
        Assert.Equal(new Vector3(100f, 0f, 0f), Car.transform.position);

        Object.DestroyImmediate(first.gameObject); // a checkpoint that is gone no longer counts
        Loader.ResetPlayerCar();
        Assert.Equal(FallbackPosition(2), Car.transform.position);
    }

    [Fact]
    public void A_car_falling_through_a_checkpoint_volume_makes_it_the_reset_point()
    {
        using var game = new LevelFixture().Start(level: 1);
        var checkpoint = new GameObject("Checkpoint");
        // The trigger is centred 5 below the car and is 2 high, so it spans 4 to 6 below the
        // starting point. The car has to fall into it through real physics steps, and the 2 s
        // limit ends before the hold at 2.5 s would stop the fall.
        checkpoint.transform.position = Car.transform.position + new Vector3(0f, -5f, 0f);
        var volume = checkpoint.AddComponent<BoxCollider>();
        volume.size = new Vector3(10f, 2f, 10f);
        volume.isTrigger = true;
        var manager = checkpoint.AddComponent<ResetManager>();

        Assert.True(game.AdvanceUntil(() => ResetManager.instance == manager, maxSeconds: 2));
        Loader.ResetPlayerCar();
        Assert.Equal(checkpoint.transform.position, Car.transform.position);
    }

    [Theory]
    [InlineData(14, 0)] // past the end of the level list
    [InlineData(0, 0)]
    [InlineData(1, 9)]  // a car the list does not hold
    public void A_level_or_car_beyond_the_lists_returns_to_the_menu_with_a_message(int level, int car)
    {
        // The car number is stored through beforeLoad because the loader reads it during this very
        // load; setting it after Start would be too late.
        using var game = new LevelFixture().Start(level, beforeLoad: () => PlayerPrefs.SetInt("SelectedCarNo", car));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Equal("MainMenu", Constant.CurrentScene);
        Assert.True(Constant.Isnext);

        // Through the loading scene to the menu, which shows the message once.
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "MainMenu", maxSeconds: 5));
        var notice = game.Find("Notice")!.GetComponent<Text>()!.text;
        // A row with car 0 fails on its level ("Level 14"), the other on its car ("Car 9").
        Assert.Contains(car == 0 ? "Level " + level : "Car " + car, notice);
        Assert.Null(MenuNotice.pending);
    }
}
