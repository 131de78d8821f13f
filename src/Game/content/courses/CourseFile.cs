/*
 * Turns a course's JSON bytes into a checked CourseDefinition, or throws a CourseFileException at
 * the first thing wrong. Load fetches the bytes and Parse decodes them; Read then lays the track
 * before the objects, because objects take their x range and default height from the finished
 * ground. CheckPlacement runs last, since it compares objects with one another and with the
 * ground. RefuseUnknown rejects fields that were not read, so a reader must read every field it
 * accepts before calling it. No state is kept between calls.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Stuntline.Engine.Storage;

/// <summary>
/// Reads a course file: JSON with the ground as a run of track pieces laid left to right from the start,
/// and the objects placed along it. Anything wrong is refused with the file, the piece and the field.
/// </summary>
public static class CourseFile
{
    private static readonly IReadOnlyList<string> PieceKinds = CourseFields.PieceKinds;
    private static readonly IReadOnlyList<string> ObjectKinds = CourseFields.ObjectKinds;
    public static readonly IReadOnlyList<string> HintActions = new[] { "jump", "back", "front", "brake", "coast", "full", "speed" };

    // Limits far above any shipped course (at most 87 pieces, 21 objects, 952 m, 6 KB), so that a file within every
    // field's bounds still cannot stall a level's start building a course no one could ride.
    public const long MaxBytes = 256 * 1024;
    /// <summary>
    /// Bounds the work of laying ground, as MaxLength is tested only afterwards. A curve adds the
    /// most points, 96, and stairs at most 80, so 400 pieces stay under 38,400 points.
    /// </summary>
    public const int MaxPieces = 400;
    public const int MaxObjects = 400;
    public const int MaxHints = 200;
    public const int MaxTips = 20;
    /// <summary>A tip is read at speed: a line of a few words.</summary>
    public const int MaxTipLength = 60;
    /// <summary>
    /// Counted per gravity object, not per course.
    /// </summary>
    public const int MaxDrops = 20;
    public const float MaxLength = 3000f;

    /// <summary>
    /// A missing file and a failed read both become CourseFileException, so a caller handles them
    /// like a bad field. Only the file's name, without its folder, goes into the messages and the
    /// course.
    /// </summary>
    public static CourseDefinition Load(string path, int levelIndex)
    {
        var name = Path.GetFileName(path);
        byte[]? bytes;
        try
        {
            bytes = SavedFile.Read(path, MaxBytes);
        }
        catch (SavedFileException ex)
        {
            throw new CourseFileException(name, "", $"cannot be read: {ex.Message}");
        }
        if (bytes is null) throw new CourseFileException(name, "", "cannot be read: it is missing");
        return Parse(bytes, name, levelIndex);
    }

    /// <summary>
    /// The content hash is taken over the re-encoded UTF-8 text, so it equals the hash of a file on
    /// disk only when the bytes match exactly, byte order mark included.
    /// </summary>
    public static CourseDefinition Parse(string json, string fileName, int levelIndex) => Parse(Encoding.UTF8.GetBytes(json), fileName, levelIndex);

    /// <summary>
    /// Passes no set of exempt gaps, so a gap too wide to clear is refused.
    /// </summary>
    public static CourseDefinition Parse(byte[] utf8, string fileName, int levelIndex) => Parse(utf8, fileName, levelIndex, null);

    /// <param name="unclearable">Gaps (by piece index) to lay even though no bike clears them: the editor's test ride shows the fall.</param>
    internal static CourseDefinition Parse(byte[] utf8, string fileName, int levelIndex, IReadOnlySet<int>? unclearable)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(SavedFile.WithoutByteOrderMark(utf8), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new CourseFileException(fileName, "", $"is not valid JSON ({ex.Message})");
        }
        // The JSON elements are views into the document, so everything must be read out before it
        // is disposed. Read ends its queries with ToArray or ToList for that reason; a lazy one
        // would fail later.
        using (doc)
        {
            try
            {
                // Hashes the bytes as they came in, not the parsed content: changing a comment or
                // a space gives the course another hash, and so a replay recorded on the old file
                // no longer names it.
                return Read(doc.RootElement, fileName, levelIndex, unclearable) with { ContentHash = CourseDefinition.HashOf(utf8) };
            }
            catch (InvalidOperationException)
            {
                // Each field says which one it is; this catches text that is bad somewhere no field names.
                throw new CourseFileException(fileName, "", JsonFields.BadText);
            }
        }
    }

    private static CourseDefinition Read(JsonElement element, string fileName, int levelIndex, IReadOnlySet<int>? unclearable)
    {
        var root = new JsonFields(element, fileName, "");
        string title = root.Text("name");
        // The level index picks the theme when the file names none; later it also decides the
        // respawn heights.
        string theme = root.Choice("theme", CourseRules.Themes.ToArray(), CourseRules.ThemeForLevel(levelIndex));
        float par = root.Number("par", 0, 3600, 0);
        var ground = LayGround(root.List("track", required: true, MaxPieces).ToArray(), fileName, unclearable);
        // The last segment exists even on the shortest track, because the first piece must be flat
        // and so gives two points.
        if (ground[^1].EndX > MaxLength) throw root.Fail("track", $"ends {ground[^1].EndX:0} m from the start; a course is at most {MaxLength:0} m long");
        var objects = root.List("objects", required: true, MaxObjects).Select((e, i) => ReadObject(e, i, fileName, ground)).ToList();
        var hints = root.List("hints", required: false, MaxHints).Select((e, i) => ReadHint(e, i, fileName)).ToList();
        var tips = root.List("tips", required: false, MaxTips).Select((e, i) => ReadTip(e, i, fileName)).ToList();
        // Equal places are refused too: tips at 10, 25 and 25 fail at tips[2].
        for (int i = 1; i < tips.Count; i++)
            if (tips[i].X <= tips[i - 1].X) throw new CourseFileException(fileName, $"tips[{i}]", "\"x\" must lie beyond the previous tip's");
        root.RefuseUnknown();

        var course = new CourseDefinition(fileName, title, theme, par, ground, objects, hints) { Tips = tips };
        CheckPlacement(course, fileName, levelIndex);
        return course;
    }

    /// <summary>
    /// Walks the pieces with a cursor at the end of the ground laid so far; each piece is measured
    /// from there. Pieces join without a break until a gap closes the segment and opens the next
    /// one beyond it.
    /// </summary>
    private static List<GroundSegment> LayGround(JsonElement[] pieces, string file, IReadOnlySet<int>? unclearable)
    {
        if (pieces.Length == 0) throw new CourseFileException(file, "", "\"track\" has no pieces");
        var segments = new List<GroundSegment>();
        // The start point is placed here, so the first piece only adds its end. The local
        // functions below share this list and the cursor, and the cursor matches the list's last
        // point whenever a piece begins.
        var points = new List<Vector2> { new(0, CourseRules.GroundY) };
        var cursor = points[0];

        for (int i = 0; i < pieces.Length; i++)
        {
            // The kind is read first through a probe, so that later errors can name it, as in
            // "track[3] (ramp)".
            var kindProbe = new JsonFields(pieces[i], file, $"track[{i}]");
            string kind = kindProbe.Choice("piece", PieceKinds);
            var f = new JsonFields(pieces[i], file, $"track[{i}] ({kind})");
            // Read again only so that this reader counts "piece" as known; without it
            // RefuseUnknown would reject the field.
            f.Text("piece");
            if (i == 0 && kind != "flat") throw f.Fail("piece", $"must be \"flat\": the course starts on {CourseRules.StartFlatLength} m of flat ground");
            // There is no default case: a kind added to CourseFields.PieceKinds also needs a case
            // here, or it would lay no ground.
            switch (kind)
            {
                case "flat":
                {
                    float length = f.Number(CourseFields.Piece("flat", "length"));
                    if (i == 0 && length < CourseRules.StartFlatLength) throw f.Fail("length", $"must be at least {CourseRules.StartFlatLength} for the start");
                    Add(new Vector2(cursor.X + length, cursor.Y));
                    break;
                }
                case "ramp":
                {
                    float length = f.Number(CourseFields.Piece("ramp", "length"));
                    float rise = f.Number(CourseFields.Piece("ramp", "rise"));
                    // A ramp 10 m long may rise or fall at most 12 m, about 50 degrees.
                    if (MathF.Abs(rise) > length * 1.2f) throw f.Fail("rise", "is too steep for its length (at most 1.2 × length)");
                    Add(new Vector2(cursor.X + length, cursor.Y + rise));
                    break;
                }
                case "kicker":
                {
                    // A lip that curves up: gentle at its foot, steep at its edge.
                    float length = f.Number(CourseFields.Piece("kicker", "length"));
                    float rise = f.Number(CourseFields.Piece("kicker", "rise"));
                    // Add moves the cursor, so the foot is kept aside; measuring from the cursor
                    // would pile each step on the one before.
                    var start = cursor;
                    for (int s = 1; s <= 6; s++)
                    {
                        // Height grows with the square of the distance: length 6 and rise 3.6 give
                        // heights 0.1, 0.4, 0.9, 1.6, 2.5 and 3.6 at each metre. The last stretch
                        // climbs 1.1 in 1 m, and a gap after the kicker takes off at that slope.
                        float t = s / 6f;
                        Add(new Vector2(start.X + length * t, start.Y + rise * t * t));
                    }
                    break;
                }
                case "curve":
                {
                    // An S-bend from level to level: no edge to catch a wheel at either end, so it rides and lands smoothly.
                    float length = f.Number(CourseFields.Piece("curve", "length"));
                    float rise = f.Number(CourseFields.Piece("curve", "rise"));
                    // The limit is lower than a ramp's because the middle of the bend is π/2 times
                    // steeper than its average: 0.8 there becomes about 1.26.
                    if (MathF.Abs(rise) > length * 0.8f) throw f.Fail("rise", "is too steep for its length (at most 0.8 × length)");
                    var start = cursor;
                    // One part per half metre, within 8 to 96: 2 m would give 4 and gets 8, 10 m
                    // gets 20, and from 48 m on the parts grow longer instead of more numerous.
                    int parts = Math.Clamp((int)MathF.Ceiling(length / 0.5f), 8, 96);
                    for (int s = 1; s <= parts; s++)
                    {
                        float t = s / (float)parts;
                        // The cosine runs from 1 to -1, so the height goes from 0 through half the
                        // rise at t = 0.5 to the full rise, level at both ends.
                        Add(new Vector2(start.X + length * t, start.Y + rise * (1f - MathF.Cos(MathF.PI * t)) / 2f));
                    }
                    break;
                }
                case "gap":
                {
                    float length = f.Number(CourseFields.Piece("gap", "length"));
                    float rise = f.Number(CourseFields.Piece("gap", "rise"));
                    // Must come before EndSegment, which empties the points that the takeoff slope
                    // is read from.
                    float reach = CourseRules.GapReach(TakeoffSlope(points), rise);
                    // Without a set, the Contains test gives null, which is not true, so the gap
                    // is refused. A reach of zero or less means the landing is too high at any
                    // length.
                    if (length > reach && unclearable?.Contains(i) != true)
                        throw f.Fail("length", reach <= 0
                            ? $"cannot be cleared: a bike at top speed off this takeoff does not climb {rise:0.##} m"
                            : $"is {length:0.##} m: a bike at top speed clears about {reach:0.#} m off this takeoff");
                    EndSegment();
                    // The landing point is the only one in the new list, and the next piece builds
                    // on it.
                    cursor = new Vector2(cursor.X + length, cursor.Y + rise);
                    points.Add(cursor);
                    break;
                }
                case "stairs":
                {
                    int steps = f.Integer(CourseFields.Piece("stairs", "steps"));
                    float stepLength = f.Number(CourseFields.Piece("stairs", "stepLength"));
                    float stepRise = f.Number(CourseFields.Piece("stairs", "stepRise"));
                    for (int s = 0; s < steps; s++)
                    {
                        // The riser comes first, straight up or down, then the tread from the
                        // moved cursor. Two steps of 2 m by 0.5 m from (0, 0) give (0, 0.5), (2,
                        // 0.5), (2, 1) and (4, 1). Stairs thus end on a level tread, and a gap
                        // after them takes off flat.
                        Add(new Vector2(cursor.X, cursor.Y + stepRise));
                        Add(new Vector2(cursor.X + stepLength, cursor.Y));
                    }
                    break;
                }
                case "tabletop":
                {
                    float up = f.Number(CourseFields.Piece("tabletop", "upLength"));
                    float top = f.Number(CourseFields.Piece("tabletop", "topLength"));
                    float down = f.Number(CourseFields.Piece("tabletop", "downLength"));
                    float height = f.Number(CourseFields.Piece("tabletop", "height"));
                    Add(new Vector2(cursor.X + up, cursor.Y + height));
                    Add(new Vector2(cursor.X + top, cursor.Y));
                    // Comes back to the height the piece began at.
                    Add(new Vector2(cursor.X + down, cursor.Y - height));
                    break;
                }
                case "drop":
                {
                    float depth = f.Number(CourseFields.Piece("drop", "depth"));
                    Add(new Vector2(cursor.X, cursor.Y - depth));
                    break;
                }
            }
            f.RefuseUnknown();
        }
        // Closes the ground after the last piece, which no gap has done.
        EndSegment();
        return segments;

        void Add(Vector2 p)
        {
            cursor = p;
            points.Add(p);
        }

        void EndSegment()
        {
            // A single point is no ground and is dropped: that happens when a gap follows a gap or
            // ends the track, and the course then ends at the last takeoff.
            if (points.Count >= 2) segments.Add(new GroundSegment(points.ToArray()));
            points = new List<Vector2>();
        }
    }

    /// <summary>The ground's slope where it breaks off, from its last two points (flat when a gap follows a gap).</summary>
    private static float TakeoffSlope(List<Vector2> points)
    {
        if (points.Count < 2) return 0;
        var d = points[^1] - points[^2];
        // Gives an angle in radians, not a ratio: a last stretch of 1 m rising 1.1 m gives about
        // 0.83. A vertical edge, as after a drop, has no forward direction and counts as flat.
        return d.X <= 0 ? 0 : MathF.Atan2(d.Y, d.X);
    }

    /// <summary>
    /// Reads one object against the finished ground. As with track pieces, a probe finds the kind
    /// and a second reader takes the fields.
    /// </summary>
    private static CourseObject ReadObject(JsonElement element, int index, string file, List<GroundSegment> ground)
    {
        var probe = new JsonFields(element, file, $"objects[{index}]");
        string kind = probe.Choice("type", ObjectKinds);
        var f = new JsonFields(element, file, $"objects[{index}] ({kind})");
        f.Text("type");
        float end = ground[^1].EndX;
        float x = f.Number("x", 0, end);
        float? groundY = GroundProfile.HeightAt(ground, x);
        float y;
        // A given height wins over the ground, which lets an object hang in the air or stand over
        // a gap.
        if (f.Has("y")) y = f.Number(CourseFields.Y);
        else y = groundY ?? throw f.Fail("x", $"is over a gap ({x:0.##}); give the object a \"y\" or move it onto the ground");

        // The three box kinds are parsed straight into the enum, so their names must match its
        // members apart from case. The last arm is reached only if a kind is added to
        // CourseFields.ObjectKinds without an arm here.
        CourseObject obj = kind switch
        {
            "checkpoint" => new CourseObject(CourseObjectKind.Checkpoint, x, y, 1, 4, CheckpointId: f.Integer(CourseFields.Object(kind, "id"))),
            "finish" => new CourseObject(CourseObjectKind.Finish, x, y, 1, 5),
            "bomb" => new CourseObject(CourseObjectKind.Bomb, x, y, 0.8f, 0.8f),
            "block" or "transparent" or "fan" => new CourseObject(Enum.Parse<CourseObjectKind>(kind, ignoreCase: true), x, y,
                f.Number(CourseFields.Object(kind, "width")), f.Number(CourseFields.Object(kind, "height"))),
            "prop" => new CourseObject(CourseObjectKind.Prop, x, y, 1, 1, PropKind: f.Choice("kind", Props.Kinds), Depth: f.Number(CourseFields.Object(kind, "z"))),
            "gravity" => ReadGravity(f, x, y),
            _ => throw f.Fail("type", "is not known"),
        };
        f.RefuseUnknown();
        return obj;
    }

    private static CourseObject ReadGravity(JsonFields f, float x, float y)
    {
        float width = f.Number(CourseFields.Object("gravity", "width"));
        float height = f.Number(CourseFields.Object("gravity", "height"));
        var drops = new List<DropBox>();
        int i = 0;
        foreach (var d in f.List("drops", required: true, MaxDrops))
        {
            var df = f.Nested(d, $"{f.Where} drops[{i}]");
            var b = CourseFields.Drop;
            // Fields are taken by position, so the order of CourseFields.Drop must stay x, y,
            // width, height. A box that leaves out its size is 1 by 1.
            drops.Add(new DropBox(df.Number(b[0]), df.Number(b[1]), df.Number(b[2]), df.Number(b[3])));
            df.RefuseUnknown();
            i++;
        }
        if (drops.Count == 0) throw f.Fail("drops", "must list at least one object to drop");
        return new CourseObject(CourseObjectKind.Gravity, x, y, width, height, Drops: drops);
    }

    private static CourseTip ReadTip(JsonElement element, int index, string file)
    {
        var f = new JsonFields(element, file, $"tips[{index}]");
        float x = f.Number(CourseFields.Tip);
        string text = f.Text("text");
        // The length is counted before trimming, so spaces at either end use up part of the 60
        // characters.
        if (text.Trim().Length == 0 || text.Length > MaxTipLength) throw f.Fail("text", $"must hold 1 to {MaxTipLength} characters");
        f.RefuseUnknown();
        return new CourseTip(x, text.Trim());
    }

    private static CourseHint ReadHint(JsonElement element, int index, string file)
    {
        var f = new JsonFields(element, file, $"hints[{index}]");
        // Used by position: x, seconds, speed.
        var b = CourseFields.Hint;
        float x = f.Number(b[0]);
        string action = f.Choice("action", HintActions);
        float seconds = f.Number(b[1]);
        // Only a speed hint has a speed; elsewhere the field is refused as unknown.
        float speed = action == "speed" ? f.Number(b[2]) : 0;
        var hint = new CourseHint(x, action, seconds, speed);
        f.RefuseUnknown();
        return hint;
    }

    /// <summary>
    /// Checks the rules that span several objects, or objects and ground. The first one broken
    /// throws, and a course without checkpoints passes.
    /// </summary>
    private static void CheckPlacement(CourseDefinition course, string file, int levelIndex)
    {
        var finishes = course.Objects.Where(o => o.Kind == CourseObjectKind.Finish).ToList();
        // CourseDefinition.Finish relies on this count, as do the uses of the first finish below.
        if (finishes.Count != 1) throw new CourseFileException(file, "objects", $"must hold exactly one finish, not {finishes.Count}");

        // Keeps each checkpoint's index among all objects for the messages, while n counts
        // checkpoints alone.
        var checkpoints = course.Objects.Select((o, i) => (o, i)).Where(p => p.o.Kind == CourseObjectKind.Checkpoint).ToList();
        for (int n = 0; n < checkpoints.Count; n++)
        {
            var (cp, i) = checkpoints[n];
            string where = $"objects[{i}] (checkpoint)";
            // Ids follow the order in the file, and x must grow with them, so file order, id order
            // and riding order are the same.
            if (cp.CheckpointId != n)
                throw new CourseFileException(file, where, $"\"id\" must be {n}: checkpoint ids count 0, 1, 2, … in riding order");
            if (n > 0 && cp.X <= checkpoints[n - 1].o.X)
                throw new CourseFileException(file, where, "\"x\" must lie beyond the previous checkpoint");
            if (cp.X >= finishes[0].X)
                throw new CourseFileException(file, where, "\"x\" must lie before the finish");

            // The respawn height comes from the level and the checkpoint's number, not from the
            // ground, so the ground has to suit it.
            float respawn = CourseRules.RespawnHeightFor(levelIndex, n);
            var below = GroundProfile.LowestBetween(course.Ground, cp.X - 1.2f, cp.X + 1.2f);
            var top = GroundProfile.HeightAt(course.Ground, cp.X);
            if (below is null || top is null)
                throw new CourseFileException(file, where, "\"x\" must have ground under it, 1.2 m either side, for the respawn");
            // The ground at the checkpoint itself must leave the clearance below the respawn
            // height, and the lowest point within 1.2 m must not be too far down. If the respawn
            // were at 5, the clearance 1 and the largest drop 3, the ground would have to lie
            // between 2 and 4.
            if (top > respawn - CourseRules.RespawnClearance || below < respawn - CourseRules.MaxRespawnDrop)
                throw new CourseFileException(file, where,
                    $"\"x\" needs ground between {respawn - CourseRules.MaxRespawnDrop:0.##} and {respawn - CourseRules.RespawnClearance:0.##} high for a respawn from {respawn:0.######}; it is {below:0.##} to {top:0.##}");
            // Only the distance along the course counts, on both sides and whatever the height;
            // other kinds may stand close.
            foreach (var o in course.Objects)
                if (o.Kind is CourseObjectKind.Block or CourseObjectKind.Bomb && MathF.Abs(o.X - cp.X) < CourseRules.RespawnKeepClear)
                    throw new CourseFileException(file, where, $"a {o.Kind.ToString().ToLowerInvariant()} at x {o.X:0.##} is too close to the respawn point");
        }

        if (finishes[0].X < CourseRules.StartX + 10)
            throw new CourseFileException(file, "objects", "the finish must lie at least 10 m beyond the start");
    }
}
