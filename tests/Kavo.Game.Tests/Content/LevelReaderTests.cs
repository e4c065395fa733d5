/*
 * Feeds short JSON texts to the level reader and checks the description or the error messages that
 * come out, without touching the disk. Most tests build their text with Level, which wraps objects
 * and extra fields in a valid level, and pass it to Read, which parses it and returns the level
 * together with its errors. The last tests turn to neighbouring rules: exact enumeration names,
 * the order in which sprites are looked up, and which sprite keys are valid.
 */
using System.Numerics;

namespace Kavo.Game.Tests.Content;

public sealed class LevelReaderTests
{
    /// <summary>
    /// Returns a null level when the text cannot be parsed, with the reason in Errors. Otherwise
    /// LevelReader adds its findings to the same list, so parse errors and field errors are checked
    /// alike. The id passed is "test", and the file name is the one the messages begin with.
    /// </summary>
    private static (LevelDescription? Level, List<string> Errors) Read(string json)
    {
        var errors = new ContentErrorList();
        var reader = ContentFile.Parse("content/levels/test.json", json, errors);
        var level = reader is null ? null : LevelReader.Read(reader, "test");
        return (level, errors.Errors.Select(e => e.ToString()).ToList());
    }

    /// <summary>
    /// Builds a valid level 10 high without gates. The text in more must start with a comma, as it
    /// is placed straight after topPoint; objects takes the list's contents without the brackets.
    /// </summary>
    private static string Level(string objects, string more = "")
        => "{ \"height\": 10, \"spawnPoint\": [0, 1], \"topPoint\": [0, 10]" + more + ", \"objects\": [" + objects + "] }";

    [Fact]
    public void A_minimal_level_takes_the_documented_defaults()
    {
        var (level, errors) = Read(Level(string.Empty));

        Assert.Empty(errors);
        // With no name in the JSON, the id given to the reader serves as the name.
        Assert.Equal("test", level!.Name);
        Assert.Equal(1.5f, level.LevelCompletePosOffsetY);
        Assert.Equal(0, level.hpDefault);
        Assert.Equal((PickUpObjectType.None, 0), (level.pickUpObjectType, level.pickUpObjectQty));
        Assert.False(level.HasPickUpTask);
        Assert.Null(level.Gates);
        Assert.Null(level.Finish);
    }

    [Fact]
    public void Points_tasks_and_gates_are_read_as_written()
    {
        // Used twice below, so the level holds the two aliens that its task asks for; a quantity
        // above what the level holds is reported as an error when content is loaded.
        var alien = "{ \"kind\": \"alien\", \"position\": [1, 2], \"params\": { \"alienType\": \"Alien3\" } }";
        var (level, errors) = Read(Level(
            $"{alien}, {alien}",
            ", \"name\": \"Up\", \"hpDefault\": 4, \"levelCompletePosOffsetY\": 2, \"pickUp\": { \"type\": \"Alien3\", \"qty\": 2 }, \"gates\": { \"openX\": 0.8, \"y\": 0.1 }, \"finish\": { \"position\": [0, 9.8], \"sprite\": \"flag\" }"));

        Assert.Empty(errors);
        Assert.Equal("Up", level!.Name);
        Assert.Equal(new Vector2(0, 1), level.levelStarshipPoint);
        Assert.Equal(new Vector2(0, 10), level.levelTopPoint);
        Assert.Equal((4, 2f), (level.hpDefault, level.LevelCompletePosOffsetY));
        Assert.Equal((PickUpObjectType.Alien3, 2), (level.pickUpObjectType, level.pickUpObjectQty));
        Assert.Equal(new GatesDescription(0.1f, 0.8f, GatesDescription.DEFAULT_HALF_WIDTH, GatesDescription.DEFAULT_THICKNESS), level.Gates);
        // openX is the distance from the centre to one side, so 0.8 opens 2 × 0.8 = 1.6. The
        // comparison is to 5 decimals because 0.8 has no exact float value.
        Assert.Equal(1.6f, level.Gates!.OpeningWidth, 5);
        Assert.Equal("flag", level.Finish!.Sprite);
        // The alienType parameter becomes the object's Variant, which the sprite lookup further
        // down relies on.
        Assert.All(level.Objects, o => Assert.Equal("Alien3", o.Variant));
    }

    [Fact]
    public void Parameters_left_out_take_the_kind_defaults_and_given_ones_win()
    {
        var (level, errors) = Read(Level(
            "{ \"kind\": \"bear\", \"position\": [2, 3] }, { \"kind\": \"bear\", \"position\": [-2, 3], \"size\": [0.9, 1.1], \"rotation\": 5, \"params\": { \"leftPosition\": true, \"interval\": 2.5, \"growl\": \"Lion\", \"stonesOffset\": [0.1, 0.2] } }"));

        Assert.Empty(errors);
        var (plain, tuned) = (level!.Objects[0], level.Objects[1]);
        // These defaults apply to every bear whose file leaves the parameter out, so changing one
        // changes the play of such levels without any edit to them.
        Assert.Equal((false, -8f, 1.4f, "Bear", 5f), (plain.GetBool("leftPosition"), plain.GetFloat("throwX"), plain.GetFloat("interval"), plain.GetText("growl"), plain.GetFloat("pushBack")));
        // A bear has a default size, so leaving it out is no error; a ledge has none, and the
        // first row of the next theory shows it being reported.
        Assert.Equal(new Vector2(1.1f, 1.3f), plain.Size);
        Assert.Equal((true, 2.5f, "Lion", new Vector2(0.1f, 0.2f)), (tuned.GetBool("leftPosition"), tuned.GetFloat("interval"), tuned.GetText("growl"), tuned.GetPoint("stonesOffset")));
        Assert.Equal((new Vector2(0.9f, 1.1f), 5f), (tuned.Size, tuned.Rotation));
    }

    /// <summary>
    /// Each row is the only object of its level, hence index 0 throughout. The last alien row fails
    /// on case alone: 'alien1' is not 'Alien1'. A fault in a parameter is reported under params,
    /// one in the object's own fields directly under the index.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"ledge\", \"position\": [0, 3] }", "objects[0].size: missing")]
    [InlineData("{ \"kind\": \"ledge\", \"position\": [0, 3], \"size\": [0, 1] }", "objects[0].size: both sides must be above 0")]
    [InlineData("{ \"kind\": \"coin\" }", "objects[0].position: missing")]
    [InlineData("{ \"kind\": \"coin\", \"position\": [1] }", "objects[0].position: expected a pair of numbers [x, y], found a list")]
    [InlineData("{ \"kind\": \"aidKit\", \"position\": [1, 2], \"params\": { \"hp\": 1.5 } }", "objects[0].params.hp: expected a whole number, found 1.5")]
    [InlineData("{ \"kind\": \"bear\", \"position\": [1, 2], \"params\": { \"growl\": \"Tiger\" } }", "objects[0].params.growl: unknown value 'Tiger'; expected one of Bear, Gorilla, Lion")]
    [InlineData("{ \"kind\": \"coin\", \"position\": [1, 2], \"params\": { \"hp\": 1 } }", "objects[0].params.hp: unknown parameter 'hp' for kind 'coin'; it takes none")]
    [InlineData("{ \"kind\": \"alien\", \"position\": [1, 2], \"params\": { \"alienType\": \"alien1\" } }", "objects[0].params.alienType: unknown value 'alien1'")]
    [InlineData("\"ledge\"", "objects[0]: expected an object { … }, found \"ledge\"")]
    public void Faulty_objects_name_their_index_and_field(string obj, string expected)
    {
        var (_, errors) = Read(Level(obj));

        Assert.Contains(errors, e => e.StartsWith("content/levels/test.json: " + expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row swaps one piece of a valid level for a faulty one. The large numbers are
    /// well-formed JSON but do not fit their type: 1e400 is beyond even a double, the hpDefault is
    /// beyond a 64-bit integer, and the topPoint is beyond a float's limit of about 3.4e38. They
    /// must be reported, not turned into infinity or cut down. A field given twice counts as
    /// invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("\"topPoint\": [0, 10]", "\"topPoint\": [1, 10]", "topPoint: must be at x = 0")]
    [InlineData("\"topPoint\": [0, 10]", "\"topPoint\": [0, 0]", "topPoint: must lie above the level's floor")]
    [InlineData("\"height\": 10", "\"height\": -1", "height: must be above 0")]
    [InlineData("\"height\": 10", "\"height\": 1e400", "height: expected a number")]
    [InlineData("\"height\": 10", "\"height\": 10, \"height\": 11", "invalid JSON at line 1")]
    [InlineData("\"height\": 10", "\"height\": 10, \"hpDefault\": 99999999999999999999999", "hpDefault: expected a whole number")]
    [InlineData("\"topPoint\": [0, 10]", "\"topPoint\": [0, 99999999999999999999999999999999999999999999]", "topPoint: expected a pair of numbers")]
    public void Faulty_level_values_are_reported(string from, string to, string expected)
    {
        var (_, errors) = Read(Level(string.Empty).Replace(from, to, StringComparison.Ordinal));

        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Comments_are_allowed()
    {
        // Tries both comment forms, a line comment ahead of the object and a block comment after a
        // value.
        var (level, errors) = Read("// the first climb\n" + Level(string.Empty).Replace("\"height\": 10", "\"height\": 10 /* one screen */", StringComparison.Ordinal));

        Assert.Empty(errors);
        Assert.Equal(10, level!.Height);
    }

    /// <summary>
    /// .NET's own enum parsing takes numbers such as "1" and lists such as "GrandCanyon,Desert", so
    /// the reader has to be stricter than that. Case matters too.
    /// </summary>
    [Theory]
    [InlineData("GrandCanyon", true)]
    [InlineData("grandcanyon", false)]
    [InlineData("1", false)]
    [InlineData("GrandCanyon,Desert", false)]
    [InlineData("None", false)]
    public void Enumeration_names_must_be_written_exactly(string value, bool accepted)
    {
        var errors = new ContentErrorList();
        var reader = ContentFile.Parse("t.json", $"{{ \"id\": \"{value}\" }}", errors)!;

        var id = reader.Enum<LocationId>("id");

        // A refused name gives null and an error together, so a caller that sees null can count on
        // the fault having been reported.
        Assert.Equal(accepted, id is not null);
        Assert.Equal(accepted, errors.Count == 0);
    }

    [Fact]
    public void Sprites_come_from_the_object_then_the_location_then_the_defaults_variant_first()
    {
        // This table is passed to the location's table as its fallback, so it is asked only for
        // what the location does not settle.
        var defaults = new SpriteTable(new Dictionary<string, string> { ["coin"] = "coin", ["alien"] = "alien_any", ["alien:Alien2"] = "alien2_default", ["gate"] = "gate" });
        var location = new LocationDescription
        {
            Sprites = new SpriteTable(new Dictionary<string, string> { ["ledge"] = "ledge_canyon", ["alien:Alien3"] = "alien3_canyon" }, defaults),
        };
        var (level, _) = Read(Level(
            "{ \"kind\": \"ledge\", \"position\": [0, 3], \"size\": [1, 1] }, { \"kind\": \"ledge\", \"position\": [0, 3], \"size\": [1, 1], \"sprite\": \"own\" }, { \"kind\": \"coin\", \"position\": [0, 3] }, "
            + "{ \"kind\": \"alien\", \"position\": [0, 3], \"params\": { \"alienType\": \"Alien3\" } }, { \"kind\": \"alien\", \"position\": [0, 3], \"params\": { \"alienType\": \"Alien2\" } }, "
            + "{ \"kind\": \"alien\", \"position\": [0, 3], \"params\": { \"alienType\": \"Alien5\" } }, { \"kind\": \"rock\", \"position\": [0, 3], \"size\": [1, 1] }"));

        // In order: the ledge takes the location's sprite, the second ledge its own, and the coin
        // the default. Alien3 finds its variant in the location and Alien2 in the defaults, ahead
        // of the plain "alien" there. Alien5 has no variant entry and falls back to "alien". The
        // rock is in neither table and gives null.
        Assert.Equal(
            ["ledge_canyon", "own", "coin", "alien3_canyon", "alien2_default", "alien_any", null],
            level!.Objects.Select(location.SpriteFor));
        // Parts such as gates are no level objects, so they are looked up by key, through the same
        // two tables.
        Assert.Equal("gate", location.SpriteFor("gate"));
    }

    /// <summary>
    /// A key is a kind, a kind with one of its variants after a colon, or a named part such as
    /// gateFloor. A variant that the kind does not have is refused, as is any variant on a coin.
    /// </summary>
    [Theory]
    [InlineData("ledge", true)]
    [InlineData("alien:Alien4", true)]
    [InlineData("gateFloor", true)]
    [InlineData("alien:Alien9", false)]
    [InlineData("coin:gold", false)]
    [InlineData("ledges", false)]
    public void Sprite_keys_name_kinds_variants_or_parts(string key, bool valid)
    {
        Assert.Equal(valid, SpriteTable.IsValidKey(key));
    }
}
