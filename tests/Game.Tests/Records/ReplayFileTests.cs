/*
 * Builds replay files byte by byte and checks that reading or playing a bad one ends in a sentence
 * saying why. Fields writes a sound file by default, and a case changes one or two of its values
 * before Sealed adds a matching check sum. The damaged files go through ReplayWatch.Read, while
 * the version and course checks call RefusalFor on a decoded replay. The last test also takes the
 * script verb, to show that no replay starts after a refusal.
 */
using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Stuntline.Game.Tests.Courses;

namespace Stuntline.Game.Tests.Records;

/// <summary>
/// Replay files that cannot be played: each damaged one is refused with its name and what was wrong (never a hang,
/// a crash or a run played wrong), and a sound one of another game version or of a course that changed is refused
/// with a sentence that says so.
/// </summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntline-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The fields of a replay file as the format lays them out, so a case can get one of them wrong and still carry a sound check sum.</summary>
    private sealed record Fields
    {
        public string Magic { get; init; } = "STLREPLY";
        public int Format { get; init; } = 1;
        public string Version { get; init; } = Replay.CurrentGameVersion;
        public string Course { get; init; } = "level-01.json";
        public string Hash { get; init; } = "abc";
        /// <summary>
        /// Counted from zero, while messages count from one: 99 is reported as level 100.
        /// </summary>
        public int Level { get; init; }
        public int Steps { get; init; } = 12;
        public int Flips { get; init; }
        /// <summary>
        /// Null writes the true number of changes; a value lets a case claim a count that the file
        /// does not hold.
        /// </summary>
        public int? ChangeCount { get; init; }
        /// <summary>
        /// Each gap counts steps since the change before it, so 0, 4 and 3 put the changes at steps
        /// 0, 4 and 7.
        /// </summary>
        public (int Gap, byte Mask)[] Changes { get; init; } = { (0, 1), (4, 0b1001), (3, 0) };
        public int? PoseCount { get; init; }
        public float PoseValue { get; init; } = 1.5f;

        public byte[] Body()
        {
            using var buffer = new MemoryStream();
            // The writer is disposed before the buffer is read, so everything is flushed, and
            // leaveOpen keeps the stream usable afterwards.
            using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
            {
                // The magic goes in as bare bytes; the strings after it carry a length prefix from
                // BinaryWriter.
                w.Write(Encoding.ASCII.GetBytes(Magic));
                w.Write7BitEncodedInt(Format);
                w.Write(Version);
                w.Write(Course);
                w.Write(Hash);
                w.Write(7);
                w.Write(Level);
                w.Write(Steps);
                w.Write(Flips);
                w.Write7BitEncodedInt(ChangeCount ?? Changes.Length);
                foreach (var (gap, mask) in Changes)
                {
                    w.Write7BitEncodedInt(gap);
                    w.Write(mask);
                }
                // One pose for every PoseEvery steps plus the one at the start. Max keeps a
                // negative step count from giving a negative number of poses.
                int poses = PoseCount ?? Math.Max(0, Steps) / Replay.PoseEvery + 1;
                w.Write7BitEncodedInt(poses);
                // Four floats make a pose: the three of its position and one more.
                for (int i = 0; i < poses * 4; i++) w.Write(PoseValue);
            }
            return buffer.ToArray();
        }

        public byte[] Sealed()
        {
            var body = Body();
            // The check sum is the first 8 bytes of the body's SHA-256. Since it is computed after
            // a field is changed, such a file passes this test and must be caught by the check on
            // the field itself.
            return body.Concat(SHA256.HashData(body).Take(8)).ToArray();
        }
    }

    public static IEnumerable<object[]> DamagedFiles()
    {
        var sound = new Fields().Sealed();
        // The cut and flipped cases spoil a finished file, so its check sum no longer fits; the
        // later ones are sealed with a wrong value inside. The run of a billion steps sets
        // PoseCount to 3, or building the case would write a pose for every few of those steps.
        // Level -1 is tried with a shipped course and with a path leading out of the folder, and
        // neither may pass.
        var cases = new (string Name, byte[] Bytes, string Said)[]
        {
            ("empty", Array.Empty<byte>(), "the file is empty"),
            ("text", Encoding.UTF8.GetBytes("this is not a replay at all"), "not a replay file"),
            ("cut after the magic", sound[..10], "damaged"),
            ("cut in the changes", sound[..(sound.Length - 60)], "damaged"),
            ("last byte gone", sound[..^1], "damaged"),
            ("one bit flipped", Flip(sound, 40), "damaged"),
            ("check sum flipped", Flip(sound, sound.Length - 2), "damaged"),
            ("a later format", new Fields { Format = 9 }.Sealed(), "format 9"),
            ("a name of a megabyte", SealedWithLongName(), "not readable text"),
            ("no such level", new Fields { Level = 99 }.Sealed(), "level 100 does not exist"),
            ("no level, and no course of the player's", new Fields { Level = -1 }.Sealed(), "level 0 does not exist"),
            ("no level, and a course outside the courses folder", new Fields { Level = -1, Course = "../user-x.json" }.Sealed(), "level 0 does not exist"),
            ("a run of no steps", new Fields { Steps = 0, Changes = Array.Empty<(int, byte)>() }.Sealed(), "0 physics steps"),
            ("a run of a billion steps", new Fields { Steps = 1_000_000_000, PoseCount = 3 }.Sealed(), "1000000000 physics steps"),
            ("negative flips", new Fields { Flips = -3 }.Sealed(), "flips is negative"),
            ("a billion changes claimed", new Fields { ChangeCount = 1_000_000_000 }.Sealed(), "1000000000 changes"),
            ("changes out of order", new Fields { Changes = new (int, byte)[] { (0, 1), (0, 2) } }.Sealed(), "change 2 of the controls does not come after"),
            ("a change after the end", new Fields { Changes = new (int, byte)[] { (0, 1), (40, 2) } }.Sealed(), "after the run's end"),
            ("controls the game lacks", new Fields { Changes = new (int, byte)[] { (0, 0x80) } }.Sealed(), "controls this game does not have (0x80)"),
            ("too few poses", new Fields { PoseCount = 1 }.Sealed(), "1 ghost poses"),
            ("a pose that is not a number", new Fields { PoseValue = float.NaN }.Sealed(), "ghost pose 1 is not a number"),
        };
        return cases.Select(c => new object[] { c.Name, c.Bytes, c.Said });
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // The copy leaves the sound bytes intact for the other cases, and the exclusive or turns
        // over exactly one bit.
        var copy = bytes.ToArray();
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] SealedWithLongName() => new Fields { Course = new string('x', 1_000_000) }.Sealed();

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedReplayIsRefusedWithItsNameAndWhatWasWrong(string name, byte[] bytes, string said)
    {
        var path = Path.Combine(_folder, name.Replace(' ', '-') + ".replay");
        File.WriteAllBytes(path, bytes);
        // The limit catches a reader that believes a claimed count, such as a billion changes, and
        // loops or allocates for it.
        var watch = Stopwatch.StartNew();

        var (replay, problem) = ReplayWatch.Read(path);

        Assert.Null(replay);
        Assert.NotNull(problem);
        Assert.Contains(path, problem);
        Assert.Contains(said, problem);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"reading took {watch.Elapsed}");
    }

    [Fact]
    public void TheSoundFileOfTheTableReadsBack()
    {
        // If the default file did not decode, the cases above could be refused for a reason other
        // than the one they set.
        var replay = Replay.Decode(new Fields().Sealed(), "sound.replay");
        // The cursor carries the place in the change list from one call to the next, and the steps
        // are asked in rising order.
        int cursor = 0;
        // Mask 1 holds for steps 0 to 3, 0b1001 for steps 4 to 6, and 0 from step 7 to the end.
        Assert.Equal(new byte[] { 1, 1, 1, 1, 0b1001, 0b1001, 0b1001, 0, 0, 0, 0, 0 }, Enumerable.Range(0, 12).Select(s => replay.MaskAt(s, ref cursor)).ToArray());
        // All poses are equal, so a step between two of them gives the same values.
        Assert.Equal(new GhostPose(new Vector3(1.5f), 1.5f), replay.PoseAt(7f));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a named pipe")]
    [InlineData("larger than any replay")]
    [InlineData("missing")]
    public void WhatIsNotAReplayFileIsRefusedWithoutOpeningItForGood(string kind)
    {
        var path = Path.Combine(_folder, "odd.replay");
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(path); break;
            // Opening a pipe that has no writer blocks, so a reader that just opened the path
            // would hang here. The case needs the mkfifo command on the machine.
            case "a named pipe": Process.Start("mkfifo", path)!.WaitForExit(); break;
            // One byte over the limit is the smallest size that must be refused.
            case "larger than any replay": File.WriteAllBytes(path, new byte[Replay.MaxBytes + 1]); break;
        }
        var (replay, problem) = ReplayWatch.Read(path);
        Assert.Null(replay);
        Assert.Contains(path, problem);
    }

    [Fact]
    public void AReplayOfAnotherGameVersionOrOfACourseThatChangedIsRefusedNotPlayedWrong()
    {
        var course = ShippedCourseTests.Load(0);
        Replay Of(string version, string file, string hash) => Replay.Decode(new Fields { Version = version, Course = file, Hash = hash }.Sealed(), "r.replay");

        // Null means that the replay may be played; each line below then changes one value from
        // this matching set.
        Assert.Null(Of(Replay.CurrentGameVersion, course.FileName, course.ContentHash).RefusalFor(course, "r.replay"));
        Assert.Contains("version 0.0.1-old of the game", Of("0.0.1-old", course.FileName, course.ContentHash).RefusalFor(course, "r.replay"));
        Assert.Contains("before the course changed", Of(Replay.CurrentGameVersion, course.FileName, "0123").RefusalFor(course, "r.replay"));
        // The content hash matches here, so the file name alone must be enough to refuse.
        Assert.Contains("level 1 is now level-01.json", Of(Replay.CurrentGameVersion, "mine.json", course.ContentHash).RefusalFor(course, "r.replay"));

        // Through the script verb, as --replay uses it: the line fails with the sentence and no replay starts.
        var path = Path.Combine(_folder, "changed.replay");
        File.WriteAllBytes(path, new Fields { Course = course.FileName, Hash = "0123" }.Sealed());
        var run = GameSceneRun.Start(scene: GameScenes.MainMenu, level: null);
        // Run returns the failure as text, and null would mean that the line succeeded.
        var failure = run.Session.Run(Stuntline.Engine.Scripting.ScriptLine.Parse(new[] { $"replay {path}" }));
        Assert.NotNull(failure);
        Assert.Contains("before the course changed", failure);
        // A few frames give a replay that was wrongly started time to appear.
        run.World.RunFrames(5);
        Assert.Null(run.Runtime.FindFirst<ReplayPlayer>());
    }
}
