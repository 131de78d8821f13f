using System.Numerics;
using System.Reflection;
using System.Text;
using Stuntline.Engine.Timing;

/// <summary>Where the bike's frame was at a moment of a run: its position and its turn about z in degrees, unwrapped so flips keep counting.</summary>
public readonly record struct GhostPose(Vector3 Position, float Angle);

/// <summary>A replay file that cannot be played, with a sentence that says which file and what was wrong.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// One finished run: the course it was ridden on (file name and a hash of its content), the game version, the seed,
/// and the riding actions held at each physics step from the moment play began, kept as changes only. Poses of the
/// bike's frame, every <see cref="PoseEvery"/> steps, let a ghost follow the run without a second physics world.
/// <para>The file: "STLREPLY", a format number, the fields, the changes (step gaps as 7-bit varints, one byte of held
/// actions each), the poses (four floats each), and the first 8 bytes of a SHA-256 of all before it.</para>
/// </summary>
public sealed class Replay
{
    public const int PoseEvery = 5;
    /// <summary>The longest run kept: ten minutes of physics steps. A longer finish keeps its time, not its replay.</summary>
    public const int MaxSteps = 30_000;
    public const int MaxPoses = MaxSteps / PoseEvery + 1;
    /// <summary>Far beyond any real replay (a ten-minute run is well under 200 KB); a larger file is damage.</summary>
    public const long MaxBytes = 1024 * 1024;
    /// <summary>Bits of the five riding actions, in the order of <see cref="RidingControl"/>.</summary>
    public const int ActionBits = 5;
    private const int FormatNumber = 1;
    private const int HashBytes = 8;
    private static readonly byte[] Magic = "STLREPLY"u8.ToArray();

    public Replay(string gameVersion, string courseFile, string courseHash, int seed, int level, int steps, int flips,
        int[] changeSteps, byte[] changeMasks, int changeCount, GhostPose[] poses, int poseCount)
    {
        GameVersion = gameVersion;
        CourseFile = courseFile;
        CourseHash = courseHash;
        Seed = seed;
        Level = level;
        Steps = steps;
        Flips = flips;
        ChangeSteps = changeSteps;
        ChangeMasks = changeMasks;
        ChangeCount = changeCount;
        Poses = poses;
        PoseCount = poseCount;
    }

    /// <summary>The version of the game that rode it; a replay plays only in the same version, whose physics it knows.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0";

    public string GameVersion { get; }
    public string CourseFile { get; }
    public string CourseHash { get; }
    public int Seed { get; }
    /// <summary>Zero-based level index the course was played as; <see cref="CourseCheck.UserLevelIndex"/> for a course of the player's own.</summary>
    public int Level { get; }
    /// <summary>A run on one of the player's own courses, which is found by its file name in the data folder, not by a level.</summary>
    public bool OfUserCourse => UserCourses.IsUserFileName(CourseFile);
    /// <summary>Physics steps from the start of play to the finish.</summary>
    public int Steps { get; }
    public int Flips { get; }
    public int[] ChangeSteps { get; }
    public byte[] ChangeMasks { get; }
    public int ChangeCount { get; }
    public GhostPose[] Poses { get; }
    public int PoseCount { get; }

    public float Seconds => Steps * Clock.PhysicsStep;
    public int Milliseconds => Steps * 20;

    /// <summary>The actions held at <paramref name="step"/>, moving <paramref name="cursor"/> along (steps asked in order cost nothing).</summary>
    public byte MaskAt(int step, ref int cursor)
    {
        if (cursor > 0 && cursor <= ChangeCount && ChangeSteps[cursor - 1] > step) cursor = 0;
        while (cursor < ChangeCount && ChangeSteps[cursor] <= step) cursor++;
        return cursor == 0 ? (byte)0 : ChangeMasks[cursor - 1];
    }

    /// <summary>The frame's pose <paramref name="steps"/> steps into the run, between the two poses kept around it; the last one after the finish.</summary>
    public GhostPose PoseAt(float steps)
    {
        if (PoseCount == 0) return default;
        float at = Math.Max(0f, steps / PoseEvery);
        int i = (int)at;
        if (i >= PoseCount - 1) return Poses[PoseCount - 1];
        float t = at - i;
        var a = Poses[i];
        var b = Poses[i + 1];
        return new GhostPose(Vector3.Lerp(a.Position, b.Position, t), a.Angle + (b.Angle - a.Angle) * t);
    }

    /// <summary>When the run first reached <paramref name="x"/> along the course, in steps; null past where it went.</summary>
    public float? StepsAtX(float x, ref int cursor)
    {
        if (PoseCount < 2) return null;
        cursor = Math.Clamp(cursor, 0, PoseCount - 2);
        // The run may roll back a little; walk from the last answer, which moves as the rider does.
        while (cursor > 0 && Poses[cursor].Position.X > x) cursor--;
        while (cursor < PoseCount - 2 && Poses[cursor + 1].Position.X < x) cursor++;
        var a = Poses[cursor].Position.X;
        var b = Poses[cursor + 1].Position.X;
        if (x > b) return null;
        float t = b > a ? Math.Clamp((x - a) / (b - a), 0f, 1f) : 0f;
        return (cursor + t) * PoseEvery;
    }

    public byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write7BitEncodedInt(FormatNumber);
            w.Write(GameVersion);
            w.Write(CourseFile);
            w.Write(CourseHash);
            w.Write(Seed);
            w.Write(Level);
            w.Write(Steps);
            w.Write(Flips);
            w.Write7BitEncodedInt(ChangeCount);
            int last = 0;
            for (int i = 0; i < ChangeCount; i++)
            {
                w.Write7BitEncodedInt(ChangeSteps[i] - last);
                w.Write(ChangeMasks[i]);
                last = ChangeSteps[i];
            }
            w.Write7BitEncodedInt(PoseCount);
            for (int i = 0; i < PoseCount; i++)
            {
                var p = Poses[i];
                w.Write(p.Position.X);
                w.Write(p.Position.Y);
                w.Write(p.Position.Z);
                w.Write(p.Angle);
            }
        }
        var body = buffer.ToArray();
        var result = new byte[body.Length + HashBytes];
        body.CopyTo(result, 0);
        Sha256.Of(body).AsSpan(0, HashBytes).CopyTo(result.AsSpan(body.Length));
        return result;
    }

    /// <summary>Reads a replay; <paramref name="name"/> names the file in the sentence of a <see cref="ReplayException"/>.</summary>
    public static Replay Decode(byte[] bytes, string name)
    {
        string Bad(string what) => $"The replay {name} cannot be played: {what}.";
        if (bytes.Length == 0) throw new ReplayException(Bad("the file is empty"));
        if (!bytes.AsSpan(0, Math.Min(bytes.Length, Magic.Length)).SequenceEqual(Magic.AsSpan(0, Math.Min(bytes.Length, Magic.Length))))
            throw new ReplayException(Bad("it is not a replay file"));
        if (bytes.Length < Magic.Length + HashBytes) throw new ReplayException(Bad("it is damaged (cut short)"));
        var body = bytes.AsSpan(0, bytes.Length - HashBytes);
        if (!Sha256.Of(body).AsSpan(0, HashBytes).SequenceEqual(bytes.AsSpan(bytes.Length - HashBytes)))
            throw new ReplayException(Bad("it is damaged (its check sum does not match: cut short or changed)"));
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, body.Length - Magic.Length), Encoding.UTF8);
            int format = r.Read7BitEncodedInt();
            if (format != FormatNumber) throw new ReplayException(Bad($"it is in replay format {format}, and this game reads format {FormatNumber}"));
            string version = ReadText(r, "the game version", Bad);
            string course = ReadText(r, "the course's name", Bad);
            string hash = ReadText(r, "the course's hash", Bad);
            int seed = r.ReadInt32();
            int level = r.ReadInt32();
            int steps = r.ReadInt32();
            int flips = r.ReadInt32();
            // A run of the player's own course has no level; any other run has one of the levels.
            bool ownCourse = UserCourses.IsUserFileName(course) && level == CourseCheck.UserLevelIndex;
            if (!ownCourse && (level < 0 || level >= CourseLibrary.LevelCount)) throw new ReplayException(Bad($"its level {level + 1} does not exist"));
            if (steps <= 0 || steps > MaxSteps) throw new ReplayException(Bad($"its run of {steps} physics steps is not a run this game records (1 to {MaxSteps})"));
            if (flips < 0) throw new ReplayException(Bad("its count of flips is negative"));
            int changes = r.Read7BitEncodedInt();
            if (changes < 0 || changes > steps || changes * 2L > r.BaseStream.Length - r.BaseStream.Position)
                throw new ReplayException(Bad($"it claims {changes} changes of the controls, more than the file or the run holds"));
            var changeSteps = new int[changes];
            var changeMasks = new byte[changes];
            int at = 0;
            for (int i = 0; i < changes; i++)
            {
                int gap = r.Read7BitEncodedInt();
                if (gap < 0 || (i > 0 && gap == 0)) throw new ReplayException(Bad($"change {i + 1} of the controls does not come after the one before it"));
                at += gap;
                if (at >= steps) throw new ReplayException(Bad($"change {i + 1} of the controls is at step {at}, after the run's end at step {steps}"));
                byte mask = r.ReadByte();
                if (mask >> ActionBits != 0) throw new ReplayException(Bad($"change {i + 1} holds controls this game does not have (0x{mask:x2})"));
                changeSteps[i] = at;
                changeMasks[i] = mask;
            }
            int poses = r.Read7BitEncodedInt();
            if (poses != steps / PoseEvery + 1) throw new ReplayException(Bad($"it has {poses} ghost poses where a run of {steps} steps has {steps / PoseEvery + 1}"));
            if (poses * 16L != r.BaseStream.Length - r.BaseStream.Position) throw new ReplayException(Bad("its ghost poses do not fill the rest of the file"));
            var ghost = new GhostPose[poses];
            for (int i = 0; i < poses; i++)
            {
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                float angle = r.ReadSingle();
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(angle))
                    throw new ReplayException(Bad($"ghost pose {i + 1} is not a number"));
                ghost[i] = new GhostPose(p, angle);
            }
            return new Replay(version, course, hash, seed, level, steps, flips, changeSteps, changeMasks, changes, ghost, poses);
        }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException or IOException)
        {
            throw new ReplayException(Bad("it ends too early or a field is not what it should be"));
        }
    }

    private static string ReadText(BinaryReader r, string what, Func<string, string> bad)
    {
        // A length prefix that is damage must not become a huge allocation: the rest of the file bounds it.
        long left = r.BaseStream.Length - r.BaseStream.Position;
        long start = r.BaseStream.Position;
        int length = r.Read7BitEncodedInt();
        if (length < 0 || length > 256 || length > left) throw new ReplayException(bad($"{what} is not readable text"));
        r.BaseStream.Position = start;
        string text = r.ReadString();
        if (text.Contains('\uFFFD')) throw new ReplayException(bad($"{what} is not readable text"));
        return text;
    }

    /// <summary>Why this replay cannot be played in this game whatever its course, or null when it can.</summary>
    public string? VersionRefusal(string name) => GameVersion == CurrentGameVersion ? null
        : $"The replay {name} was recorded by version {GameVersion} of the game and this is version {CurrentGameVersion}, which may ride it differently; it is not played.";

    /// <summary>Why this replay cannot be played on <paramref name="course"/> in this game, or null when it can.</summary>
    public string? RefusalFor(CourseDefinition? course, string name)
    {
        if (VersionRefusal(name) is { } version) return version;
        if (course is null)
            return OfUserCourse
                ? $"The replay {name} is of your course {CourseFile}, which cannot be loaded; it is not played."
                : $"The replay {name} is of level {Level + 1}, whose course {CourseFile} cannot be loaded; it is not played.";
        if (course.FileName != CourseFile)
            return OfUserCourse
                ? $"The replay {name} was ridden on {CourseFile}, not on {course.FileName}; it is not played."
                : $"The replay {name} was ridden on {CourseFile}, and level {Level + 1} is now {course.FileName}; it is not played.";
        if (course.ContentHash != CourseHash)
            return $"The replay {name} was ridden on {CourseFile} as it was before the course changed; it is not played on the new course.";
        return null;
    }
}
