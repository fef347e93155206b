/*
 * Checks the loaders of cars, levels and tips from both sides: the shipped files give the designed
 * figures, and a bad file is refused with a ContentError that names file, field and reason. The
 * tests of bad files write small JSON texts to a temporary folder and hand that folder to the
 * loader, while the test of the shipped files passes no folder. Arena and race levels are loaded
 * with a car catalogue, because their opponents are checked against it, so the catalogue has to
 * load first.
 */
using Wreckyard.Content.Data;

namespace Wreckyard.Game.Tests.Content;

public class ContentDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own empty folder, and
    /// the random name keeps parallel runs apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wreckyard-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// File.WriteAllText creates no folders, so levels/ must exist before a test writes to it.
    /// </summary>
    public ContentDataTests() => Directory.CreateDirectory(Path.Combine(folder, "levels"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_shipped_files_hold_the_designed_cars_and_waves()
    {
        var cars = CarCatalogue.Load();
        Assert.Equal(15, cars.Cars.Count);
        Assert.Equal(0, cars.Cars[0].Price);
        Assert.Equal(60000, cars.Cars[14].Price);
        Assert.Contains(cars.Opponents, o => o.Name == "Truck");

        var arena = LevelFile.Load("arena", cars);
        var deadly = LevelFile.Load("deadly", cars);
        // Mode and number of levels are compared as a pair, so a failure shows both.
        Assert.Equal((0, 13), (arena.Mode, arena.Levels.Count));
        Assert.Equal((1, 10), (deadly.Mode, deadly.Levels.Count));
        Assert.Equal(new[] { 2, 2, 3 }, arena.Get(7)!.Waves);
        Assert.Equal(new[] { 3, 3, 3 }, deadly.Get(7)!.Waves);
        Assert.Equal(16, arena.Get(13)!.TotalEnemies);
        // The later waves bring more and heavier cars at a falling share of their catalogue health: each
        // level must still take more wrecking than the one before (docs/balance.md has the figures).
        foreach (var file in new[] { arena, deadly })
        {
            // Adds up the starting health of the cars in all waves, scaled by the level's
            // OpponentHealth: cars of 100 and 150 at 0.8 give 200. An opponent written in digits
            // is an index into Cars, so the list must be in number order; other names are looked
            // up among Opponents, and First throws if the name isn't there.
            float Toughness(LevelData l) => l.Opponents.SelectMany(w => w).Sum(car =>
                (car.All(char.IsAsciiDigit) ? cars.Cars[int.Parse(car)].StartingHealth : cars.Opponents.First(o => o.Name == car).StartingHealth) * l.OpponentHealth);
            // Starts at 2 because each level is compared with the one before it. Equal toughness
            // fails too.
            for (int n = 2; n <= file.Levels.Count; n++)
                Assert.True(Toughness(file.Get(n)!) > Toughness(file.Get(n - 1)!), $"mode {file.Mode} level {n} is no tougher than level {n - 1}");
        }
        // Asking for a level past the last gives null, not an exception.
        Assert.Null(arena.Get(14));
        // Waves count from 0 here, so this is the third wave of level 7. The next line keeps the
        // truck out of the six levels before it.
        Assert.Contains("Truck", arena.Get(7)!.Opponents[2]);
        Assert.DoesNotContain(arena.Levels.Take(6), l => l.Opponents.Any(w => w.Contains("Truck")));
        Assert.Equal(10, TipList.Load().Count);
    }

    /// <summary>
    /// Some cases break more than one rule, so they also fix which error is reported first. The
    /// first four have no objective either, yet the fault in waves, opponents or numbering must be
    /// the one named. Likewise a bad mode is reported before the arena that isn't there.
    /// </summary>
    [Theory]
    [InlineData("{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ { \"level\": 1, \"waves\": [2], \"opponents\": [[\"0\"]] } ] }",
        "levels/test.json: levels[0].opponents[0]: wave 1 has 2 opponents")]
    [InlineData("{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ { \"level\": 1, \"waves\": [0], \"opponents\": [[]] } ] }",
        "levels/test.json: levels[0].waves[0]: must be between 1 and 20, not 0")]
    [InlineData("{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ { \"level\": 1, \"waves\": [1], \"opponents\": [[\"Tank\"]] } ] }",
        "levels/test.json: levels[0].opponents[0][0]: \"Tank\" is not a car of cars.json")]
    [InlineData("{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ { \"level\": 2, \"waves\": [1], \"opponents\": [[\"0\"]] } ] }",
        "levels/test.json: levels[0]: levels must be numbered 1, 2, 3")]
    [InlineData("{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ { \"level\": 1, \"waves\": [1], \"opponents\": [[\"0\"]] } ] }",
        "levels/test.json: levels[0].objective: is missing")]
    [InlineData("{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ { \"level\": 1, \"objective\": \"Go\", \"night\": \"yes\", \"waves\": [1], \"opponents\": [[\"0\"]] } ] }",
        "levels/test.json: levels[0].night: must be true or false, not \"yes\"")]
    [InlineData("{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ { \"level\": 1, \"objective\": \"Go\", \"rainChance\": 2, \"waves\": [1], \"opponents\": [[\"0\"]] } ] }",
        "levels/test.json: levels[0].rainChance: must be between 0 and 1, not 2")]
    [InlineData("{ \"mode\": 0, \"levels\": [] }", "levels/test.json: arena: is missing")]
    [InlineData("{ \"mode\": \"zero\" }", "levels/test.json: mode: must be a whole number, not \"zero\"")]
    [InlineData("{ \"mode\": 0, ", "levels/test.json: is not valid JSON")]
    public void A_broken_level_file_is_reported_with_its_file_and_field(string json, string expected)
    {
        File.WriteAllText(Path.Combine(folder, "levels", "test.json"), json);
        // Only the level file comes from the temporary folder. The catalogue is the shipped one,
        // where car "0" exists and "Tank" does not.
        var error = Assert.Throws<ContentError>(() => LevelFile.Load("test", CarCatalogue.Load(), folder));
        // Only the start is compared, so the message may go on with more detail, such as where the
        // JSON broke off.
        Assert.StartsWith(expected, error.Message);
    }

    /// <summary>
    /// A car record that breaks no rule, so that a test can spoil one field and know which error to
    /// expect. The tests replace pieces of this text literally: if its spacing or values change,
    /// their search strings must change too, or nothing is spoiled and no error comes.
    /// </summary>
    private const string GoodCar = "{ \"number\": 0, \"name\": \"A\", \"body\": \"hatchback\", \"price\": 0, \"acceleration\": 0.4, \"health\": 0.3, "
        + "\"topSpeed\": 0.4, \"startingHealth\": 100, \"massKg\": 1100, \"engineTorque\": 1600, \"maxSpeedKmh\": 150, \"boostMps\": 8, \"paint\": \"#E0442E\" }";

    /// <summary>
    /// Each case swaps one field of GoodCar for a bad one. The price of 2000000000 still fits an
    /// int, so it has to be caught by the range check and not by overflow.
    /// </summary>
    [Theory]
    [InlineData("\"body\": \"hatchback\"", "\"body\": \"tank\"", "cars.json: cars[0].body: there is no car body called \"tank\" (bodies: ")]
    [InlineData("\"massKg\": 1100", "\"massKg\": 1e30", "cars.json: cars[0].massKg: must be between 100 and 50000, not 1E+30")]
    [InlineData("\"engineTorque\": 1600", "\"engineTorque\": 1e30", "cars.json: cars[0].engineTorque: must be between 1 and 100000, not 1E+30")]
    [InlineData("\"maxSpeedKmh\": 150", "\"maxSpeedKmh\": 1e30", "cars.json: cars[0].maxSpeedKmh: must be between 10 and 600, not 1E+30")]
    [InlineData("\"startingHealth\": 100", "\"startingHealth\": -5", "cars.json: cars[0].startingHealth: must be between 1 and 100000, not -5")]
    [InlineData("\"price\": 0", "\"price\": 2000000000", "cars.json: cars[0].price: must be between 0 and 10000000, not 2000000000")]
    public void A_car_with_an_unknown_body_or_a_number_out_of_range_is_refused_naming_file_field_and_range(string good, string bad, string expected)
    {
        File.WriteAllText(Path.Combine(folder, "cars.json"), "{ \"cars\": [ " + GoodCar.Replace(good, bad) + " ] }");
        Assert.StartsWith(expected, Assert.Throws<ContentError>(() => CarCatalogue.Load(folder)).Message);
    }

    /// <summary>
    /// An entry of the wrong kind must be reported as a content error with its place in the list,
    /// not surface as an exception from the JSON reader.
    /// </summary>
    [Theory]
    [InlineData("cars.json", "{ \"cars\": [ \"Hatchback\" ] }", "cars.json: cars[0]: must be an object, not \"Hatchback\"")]
    [InlineData("cars.json", "{ \"cars\": [ CAR ], \"opponents\": [ 5 ] }", "cars.json: opponents[0]: must be an object, not 5")]
    [InlineData("levels/test.json", "{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ \"one\" ] }", "levels/test.json: levels[0]: must be an object, not \"one\"")]
    [InlineData("levels/test.json", "{ \"mode\": 0, \"arena\": \"bowl\", \"levels\": [ { \"level\": 1, \"waves\": [1], \"opponents\": [[\"0\"]], \"props\": 3 } ] }",
        "levels/test.json: levels[0].props: must be an object, not 3")]
    [InlineData("levels/test.json", "{ \"mode\": 0, \"arena\": \"moon\", \"levels\": [] }", "levels/test.json: arena: there is no arena called \"moon\" (arenas: bowl, whirlpool)")]
    public void A_list_entry_of_the_wrong_kind_or_an_unknown_arena_is_named_by_file_and_field(string file, string json, string expected)
    {
        // CAR stands for the good record, so the case with the bad opponent gets past the car
        // list. Replace minds upper and lower case, so the "cars" key is left alone.
        File.WriteAllText(Path.Combine(folder, file), json.Replace("CAR", GoodCar));
        var error = Assert.Throws<ContentError>(() =>
        {
            if (file == "cars.json") CarCatalogue.Load(folder);
            else LevelFile.Load("test", CarCatalogue.Load(), folder);
        });
        Assert.StartsWith(expected, error.Message);
    }

    // Names from outside the game stay inside its content folder, and ids and flags are what they look like.
    [Theory]
    [InlineData("deathrace", "{ \"mode\": 2, \"levels\": [ { \"level\": 1, \"objective\": \"Go\", \"track\": \"../cars\", \"opponents\": [\"0\"] } ] }",
        "levels/deathrace.json: levels[0].track: must be the plain name of a file in tracks/")]
    [InlineData("deathrace", "{ \"mode\": 2, \"levels\": [ { \"level\": 1, \"objective\": \"Go\", \"track\": \"sub/deathrace01\", \"opponents\": [\"0\"] } ] }",
        "levels/deathrace.json: levels[0].track: must be the plain name of a file in tracks/")]
    [InlineData("deathrace", "{ \"mode\": 2, \"levels\": [ { \"level\": 1, \"objective\": \"Go\", \"track\": \"nowhere\", \"opponents\": [\"0\"] } ] }",
        "levels/deathrace.json: levels[0].track: there is no track \"nowhere\"")]
    [InlineData("deathrace", "{ \"mode\": 2, \"levels\": [ { \"level\": 1, \"objective\": \"Go\", \"track\": \"deathrace01\", \"opponents\": [\"1 \"] } ] }",
        "levels/deathrace.json: levels[0].opponents[0]: \"1 \" is not a car of cars.json")]
    [InlineData("deathrace", "{ \"mode\": 2, \"levels\": [ { \"level\": 1, \"objective\": \"Go\", \"track\": \"deathrace01\", \"opponents\": [\"+1\"] } ] }",
        "levels/deathrace.json: levels[0].opponents[0]: \"+1\" is not a car of cars.json")]
    [InlineData("freestyle", "{ \"mode\": true, \"levels\": [ { \"level\": 1, \"objective\": \"Go\", \"pointsRequired\": 10, \"objectiveCount\": 1, \"earnedReward\": 5 } ] }",
        "levels/freestyle.json: mode: must be a whole number, not true")]
    public void A_track_outside_the_tracks_folder_a_loose_car_id_or_a_flag_for_a_number_is_refused(string name, string json, string expected)
    {
        Directory.CreateDirectory(Path.Combine(folder, "tracks"));
        // A real track is needed for the cases about car ids: without it, the error would be about
        // the track and the opponents would not be the thing reported.
        File.Copy(Path.Combine(ContentFiles.Folder, "tracks", "deathrace01.json"), Path.Combine(folder, "tracks", "deathrace01.json"));
        File.WriteAllText(Path.Combine(folder, "levels", name + ".json"), json);
        var error = Assert.Throws<ContentError>(() =>
        {
            // Freestyle levels take no car catalogue; race levels need one for their opponents.
            // int.Parse would read both "1 " and "+1" as 1, so those cases hold the loader to
            // plain digits.
            if (name == "freestyle") FreeStyleLevelFile.Load(name, folder);
            else RaceLevelFile.Load(name, CarCatalogue.Load(), folder);
        });
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void A_missing_file_or_a_bad_paint_names_the_file()
    {
        // Must run before the next line writes cars.json, since it relies on the folder having
        // none.
        Assert.StartsWith("cars.json: cannot be read", Assert.Throws<ContentError>(() => CarCatalogue.Load(folder)).Message);
        // The same car as GoodCar but for the paint, which is a word where the good record has a #
        // and six hex digits.
        File.WriteAllText(Path.Combine(folder, "cars.json"),
            "{ \"cars\": [ { \"number\": 0, \"name\": \"A\", \"body\": \"hatchback\", \"price\": 0, \"acceleration\": 0.4, \"health\": 0.3, " +
            "\"topSpeed\": 0.4, \"startingHealth\": 100, \"massKg\": 1100, \"engineTorque\": 1600, \"maxSpeedKmh\": 150, \"boostMps\": 8, \"paint\": \"red\" } ] }");
        Assert.StartsWith("cars.json: cars[0].paint: must be a colour", Assert.Throws<ContentError>(() => CarCatalogue.Load(folder)).Message);
    }
}
