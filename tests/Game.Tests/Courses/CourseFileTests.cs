/*
 * Feeds course JSON to CourseFile.Parse and checks both outcomes: a course whose ground, objects
 * and hints stand where the arithmetic of its pieces puts them, or a CourseFileException that
 * names the file, the spot and the problem. Most cases are built by Course, which wraps a list of
 * objects and a track in a small file, so a test spells out just the part it is about. The
 * positions in the tests follow from the piece lengths in Track, so changing a length there moves
 * the expected heights, gap and end with it.
 */
namespace Stuntline.Game.Tests.Courses;

public class CourseFileTests
{
    /// <summary>
    /// Pieces join end to end from x 0: flat to 20, ramp up to 24, gap to 30, ramp down to 36, flat
    /// to 66. Measured from CourseRules.GroundY the ground climbs to +1 at the lip, resumes at 0
    /// beyond the gap because the gap's own rise is -1, and ends on a flat at -1.
    /// </summary>
    private const string Track = """
        "track": [
          { "piece": "flat", "length": 20 },
          { "piece": "ramp", "length": 4, "rise": 1 },
          { "piece": "gap", "length": 6, "rise": -1 },
          { "piece": "ramp", "length": 6, "rise": -1 },
          { "piece": "flat", "length": 30 }
        ]
        """;

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and double braces the insertions. The
    /// text in extra goes straight before the track, so it must end with its own comma; when empty
    /// it leaves the JSON valid.
    /// </summary>
    private static string Course(string objects, string track = Track, string extra = "") => $$"""
        { "name": "Test", {{extra}} {{track}}, "objects": [ {{objects}} ] }
        """;

    /// <summary>
    /// Fits Track: checkpoint 0 stands on the first flat, and everything else on the last flat
    /// beyond the gap. There is no theme and no hint, so what the parser fills in by itself can be
    /// checked too.
    /// </summary>
    private const string Valid = """
        { "type": "checkpoint", "id": 0, "x": 12 },
        { "type": "checkpoint", "id": 1, "x": 45 },
        { "type": "bomb", "x": 50 },
        { "type": "gravity", "x": 55, "width": 1, "drops": [ { "x": 58, "y": 2 } ] },
        { "type": "finish", "x": 60 }
        """;

    /// <summary>
    /// Reads one point on each kind of ground in Track, so a piece that starts at the wrong place
    /// or height shows up in at least one of the numbers.
    /// </summary>
    [Fact]
    public void AGoodFileLaysTheGroundAndPlacesEveryObjectOnIt()
    {
        var course = CourseFile.Parse(Course(Valid), "level-01.json", 0);

        // The gap cuts the track into two stretches, 0 to 24 and 30 to 66; pieces that touch share
        // one stretch.
        Assert.Equal(2, course.Ground.Count);
        Assert.Equal(CourseRules.GroundY, course.GroundHeightAt(CourseRules.StartX));
        // Halfway up the ramp from 20 to 24, which rises 1, so half of the rise has been gained.
        Assert.Equal(CourseRules.GroundY + 0.5f, course.GroundHeightAt(22)!.Value, 4);
        // Between 24 and 30 there is no ground, which reads as null and not as some low height.
        Assert.Null(course.GroundHeightAt(27));
        // The lengths add up with the gap included: 20 + 4 + 6 + 6 + 30 = 66.
        Assert.Equal(66f, course.EndX);
        Assert.Equal(new[] { 0, 1 }, course.Checkpoints.Select(c => c.CheckpointId));
        // The file gives the bomb no height. It takes that of the ground at x 50, the last flat:
        // up 1, down 1 over the gap, down 1 on the second ramp.
        Assert.Equal(CourseRules.GroundY - 1, course.Objects.Single(o => o.Kind == CourseObjectKind.Bomb).Y);
        Assert.Equal(60f, course.Finish.X);
        // The file names no theme, so this is the one a course gets by default.
        Assert.Equal("meadow", course.Theme);
    }

    /// <summary>
    /// Each row holds a whole file, the spot expected in Where and a part of the problem's text.
    /// Where is empty when the fault lies in the file's own top-level fields or its syntax. Indexes
    /// count from 0, and the kind in brackets is added once the piece or object type has been
    /// recognised: an unknown "loop" is just track[0]. A missing field is reported ahead of an
    /// unknown one, so the misspelt "lenght" comes out as a missing "length". A curve is level at
    /// both ends and therefore steeper in its middle than its average, here 3.5 / 4.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "", "is not valid JSON")]
    [InlineData("""{ "name": "x", "objects": [] }""", "", "\"track\" is missing")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "loop", "length": 5 } ], "objects": [] }""", "track[0]", "\"piece\" must be one of")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "ramp", "length": 8, "rise": 1 } ], "objects": [] }""", "track[0] (ramp)", "\"piece\" must be \"flat\"")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 }, { "piece": "ramp", "length": 3 } ], "objects": [] }""", "track[1] (ramp)", "\"rise\" is missing")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "lenght": 40 } ], "objects": [] }""", "track[0] (flat)", "\"length\" is missing")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40, "colour": 1 } ], "objects": [] }""", "track[0] (flat)", "\"colour\" is not a field of this piece")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": "long" } ], "objects": [] }""", "track[0] (flat)", "\"length\" must be a number")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 }, { "piece": "ramp", "length": 2, "rise": 9 } ], "objects": [] }""", "track[1] (ramp)", "too steep")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 }, { "piece": "curve", "length": 4, "rise": 3.5 } ], "objects": [] }""", "track[1] (curve)", "too steep")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 }, { "piece": "curve", "length": 10 } ], "objects": [] }""", "track[1] (curve)", "\"rise\" is missing")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 }, { "piece": "stairs", "steps": 50, "stepLength": 1, "stepRise": 0.2 } ], "objects": [] }""", "track[1] (stairs)", "\"steps\" must be between 1 and 40, not 50")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "hints": [ { "x": 5, "action": "speed" } ] }""", "hints[0]", "\"speed\" is missing")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "hints": [ { "x": 5, "action": "speed", "speed": 40 } ] }""", "hints[0]", "\"speed\" must be between 1 and 20, not 40")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "hints": [ { "x": 5, "action": "jump", "speed": 9 } ] }""", "hints[0]", "\"speed\" is not a field of this piece")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "hints": [ { "x": 5, "action": "wheelie" } ] }""", "hints[0]", "\"action\" must be one of")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "hints": [ { "x": 5, "action": "brake", "seconds": 20 } ] }""", "hints[0]", "\"seconds\" must be between 0 and 10")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "tips": [ { "x": 5, "text": "  " } ] }""", "tips[0]", "\"text\" must not be empty")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "tips": [ { "x": 5, "text": "A TIP FAR TOO LONG TO BE READ AT SPEED ON A SMALL SCREEN, REALLY" } ] }""", "tips[0]", "\"text\" must hold 1 to 60 characters")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "tips": [ { "x": 9, "text": "A" }, { "x": 5, "text": "B" } ] }""", "tips[1]", "must lie beyond the previous tip's")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ], "tips": [ { "text": "A" } ] }""", "tips[0]", "\"x\" is missing")]
    [InlineData("""{ "name": "x", "theme": "moon", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ] }""", "", "\"theme\" must be one of")]
    [InlineData("""{ "name": "x", "par": -3, "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ] }""", "", "\"par\" must be between 0 and 3600")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "prop", "kind": "ufo", "x": 10 }, { "type": "finish", "x": 30 } ] }""", "objects[0] (prop)", "\"kind\" must be one of")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "ramp", "x": 10 }, { "type": "finish", "x": 30 } ] }""", "objects[0]", "\"type\" must be one of")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish" } ] }""", "objects[0] (finish)", "\"x\" is missing")]
    public void ABadFileIsRefusedNamingThePieceAndTheField(string json, string where, string problem)
    {
        // The level index counts from 0 while file names count from 1, so index 6 goes with
        // level-07.json.
        var error = Assert.Throws<CourseFileException>(() => CourseFile.Parse(json, "level-07.json", 6));
        Assert.Equal("level-07.json", error.File);
        // Compared in full, whereas the problem is matched by a fragment, so its wording may grow
        // without touching the rows.
        Assert.Equal(where, error.Where);
        Assert.Contains(problem, error.Problem);
        // The message has to lead with the file name, since it is what a reader of the log sees.
        Assert.StartsWith("level-07.json: ", error.Message);
    }

    /// <summary>
    /// These rows share the good Track, so the objects are the sole cause of refusal. Its numbers
    /// explain them: 26 and 27 lie in the gap from 24 to 30, 23.5 is on the ramp but half a metre
    /// from the lip, and 90 is past the end at 66. Faults of the list as a whole, such as the count
    /// of finishes, are placed at "objects" without an index, and a fault inside a drop adds the
    /// drop's own index.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "checkpoint", "id": 1, "x": 12 }, { "type": "finish", "x": 60 }""", "objects[0] (checkpoint)", "\"id\" must be 0")]
    [InlineData("""{ "type": "checkpoint", "id": 0, "x": 45 }, { "type": "checkpoint", "id": 1, "x": 12 }, { "type": "finish", "x": 60 }""", "objects[1] (checkpoint)", "beyond the previous checkpoint")]
    [InlineData("""{ "type": "checkpoint", "id": 0, "x": 12 }""", "objects", "exactly one finish, not 0")]
    [InlineData("""{ "type": "finish", "x": 60 }, { "type": "finish", "x": 61 }""", "objects", "exactly one finish, not 2")]
    [InlineData("""{ "type": "checkpoint", "id": 0, "x": 26 }, { "type": "finish", "x": 60 }""", "objects[0] (checkpoint)", "is over a gap")]
    [InlineData("""{ "type": "checkpoint", "id": 0, "x": 23.5 }, { "type": "finish", "x": 60 }""", "objects[0] (checkpoint)", "must have ground under it")]
    [InlineData("""{ "type": "checkpoint", "id": 0, "x": 12 }, { "type": "block", "x": 13, "width": 1, "height": 1 }, { "type": "finish", "x": 60 }""", "objects[0] (checkpoint)", "too close to the respawn point")]
    [InlineData("""{ "type": "bomb", "x": 27 }, { "type": "finish", "x": 60 }""", "objects[0] (bomb)", "is over a gap")]
    [InlineData("""{ "type": "finish", "x": 90 }""", "objects[0] (finish)", "\"x\" must be between 0 and 66")]
    [InlineData("""{ "type": "gravity", "x": 40, "width": 1, "drops": [] }, { "type": "finish", "x": 60 }""", "objects[0] (gravity)", "\"drops\" must list at least one")]
    [InlineData("""{ "type": "gravity", "x": 40, "width": 1, "drops": [ { "x": 1, "y": 2, "mass": 3 } ] }, { "type": "finish", "x": 60 }""", "objects[0] (gravity) drops[0]", "\"mass\" is not a field")]
    public void ObjectsThatCannotBePlayedAreRefused(string objects, string where, string problem)
    {
        var error = Assert.Throws<CourseFileException>(() => CourseFile.Parse(Course(objects), "level-02.json", 1));
        Assert.Equal(where, error.Where);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void NumbersOnTheirBoundsAreTakenAsWritten()
    {
        // 0.2 read from the file is a little below the float 0.2f; it still counts as the least height a block may have.
        var course = CourseFile.Parse(Course("""{ "type": "block", "x": 30, "width": 0.3, "height": 0.2 }, { "type": "finish", "x": 60 }"""), "level-04.json", 3);
        // Compared without a tolerance: the height must come out as exactly the float 0.2f, not as
        // a neighbour of it.
        Assert.Equal(0.2f, course.Objects.Single(o => o.Kind == CourseObjectKind.Block).Height);
    }

    /// <summary>
    /// Covers a curve's shape by its heights and a hint's speed by the parsed record.
    /// </summary>
    [Fact]
    public void ACurveRunsLevelIntoLevelAndAHintCanAskForASpeed()
    {
        // The curve spans x 20 to 30 and climbs 2 between two flats; the course ends at 60.
        const string curve = """
            "track": [
              { "piece": "flat", "length": 20 },
              { "piece": "curve", "length": 10, "rise": 2 },
              { "piece": "flat", "length": 30 }
            ]
            """;
        // The hints go in through extra, hence the trailing comma before the track.
        var course = CourseFile.Parse(Course("""{ "type": "finish", "x": 50 }""", curve, """ "hints": [ { "x": 10, "action": "speed", "speed": 12 } ], """), "level-05.json", 4);

        // The curve is symmetric, so at its middle it has gained half of its rise, 1 of 2.
        Assert.Equal(CourseRules.GroundY + 1f, course.GroundHeightAt(25)!.Value, 3);
        Assert.Equal(CourseRules.GroundY + 2f, course.GroundHeightAt(30)!.Value, 3);
        // Level where it meets the flats: the height barely changes over the first and last few centimetres.
        Assert.True(course.GroundHeightAt(20.1f)!.Value - CourseRules.GroundY < 0.01f);
        // The same at the upper end. A straight ramp would climb 2 / 10 × 0.1 = 0.02 over these
        // ten centimetres and fail the 0.01 limit, so this tells a curve from a ramp.
        Assert.True(CourseRules.GroundY + 2f - course.GroundHeightAt(29.9f)!.Value < 0.01f);
        // The hint sets no third value, which then reads as 0; the speed comes last.
        Assert.Equal(new CourseHint(10, "speed", 0, 12), course.Hints.Single());
    }

    /// <summary>
    /// Parses one course under two level indexes: the rule for the first checkpoint's ground
    /// depends on the index, not on anything in the file.
    /// </summary>
    [Fact]
    public void TheRaisedRespawnLevelNeedsHighGroundUnderItsFirstCheckpointOnly()
    {
        // Ramps up from 10 to 22, stays 7.3 above the start until 32, comes down by 44 and runs
        // level to 74.
        const string raised = """
            "track": [
              { "piece": "flat", "length": 10 },
              { "piece": "ramp", "length": 12, "rise": 7.3 },
              { "piece": "flat", "length": 10 },
              { "piece": "ramp", "length": 12, "rise": -7.3 },
              { "piece": "flat", "length": 30 }
            ]
            """;
        // Checkpoint 0 stands on the plateau and checkpoint 1 back on low ground. That the course
        // is accepted shows that the raised level asks for height under the first one alone.
        const string objects = """{ "type": "checkpoint", "id": 0, "x": 26 }, { "type": "checkpoint", "id": 1, "x": 50 }, { "type": "finish", "x": 70 }""";

        var course = CourseFile.Parse(Course(objects, raised), "level-18.json", CourseRules.RaisedRespawnLevel);
        // The start height of -3 plus the climb of 7.3.
        Assert.Equal(4.3f, course.GroundHeightAt(26)!.Value, 4);

        // Index 16 is an ordinary level, where 4.3 is far above the highest ground allowed, -2.1,
        // so the very same text is refused at its first checkpoint.
        var elsewhere = Assert.Throws<CourseFileException>(() => CourseFile.Parse(Course(objects, raised), "level-17.json", 16));
        Assert.Equal("objects[0] (checkpoint)", elsewhere.Where);
        // The message carries the allowed range and the respawn height, so a change to either rule
        // shows up here.
        Assert.Contains("needs ground between -4.5 and -2.1 high for a respawn from -2", elsewhere.Problem);
    }
}
