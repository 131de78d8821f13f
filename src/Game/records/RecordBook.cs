using System.Runtime.CompilerServices;
using Stuntline.Engine.Core;
using Stuntline.Engine.Storage;

/// <summary>What a finish earns against the course's par: gold at or under it, silver within a quarter over, bronze for any finish.</summary>
public enum Medal { None = 0, Bronze = 1, Silver = 2, Gold = 3 }

/// <summary>A course's best: the fastest finish in milliseconds (0 for none yet), the most flips landed in a finishing run, the best medal.</summary>
public readonly record struct LevelRecord(int BestMilliseconds, int MostFlips, Medal Medal)
{
    public bool HasFinish => BestMilliseconds > 0;
    public float BestSeconds => BestMilliseconds / 1000f;
}

/// <summary>A finish taken into the book: the record before and after, and what it beat.</summary>
public readonly record struct RecordOutcome(LevelRecord Before, LevelRecord After, Medal Earned, bool NewBestTime, bool NewMostFlips)
{
    public bool IsNewRecord => NewBestTime;
}

/// <summary>
/// The players' records, one set per course, keyed by the course's file name so courses made outside the shipped
/// set keep theirs too. Kept in <c>records.json</c> beside the settings, the same way: written atomically under the
/// data folder's lock, a damaged file moved aside with its readable values kept and one warning. The settings' own
/// keys never go in here.
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    private const string BestSuffix = ".best_ms", FlipsSuffix = ".flips", MedalSuffix = ".medal";

    private static readonly ConditionalWeakTable<Runtime, RecordBook> PerWorld = new();
    private readonly IIntStore _store;

    public RecordBook(IIntStore store) => _store = store;

    /// <summary>The world's book: <c>records.json</c> in its data folder, or in memory for a world with none.</summary>
    public static RecordBook For(Runtime runtime) => PerWorld.GetValue(runtime, Open);

    /// <summary>The store a world's records live in, for tests.</summary>
    public IIntStore Store => _store;

    private static RecordBook Open(Runtime runtime) => new(runtime.DataFolder is { } folder
        ? new JsonFileIntStore(folder, runtime.Log, fileName: FileName, what: "records", settle: Settle)
        : new MemoryIntStore());

    /// <summary>Two copies of the game finished the same course: the faster time and the larger counts stand.</summary>
    internal static int Settle(string key, int ours, int theirs)
    {
        if (!key.EndsWith(BestSuffix, StringComparison.Ordinal)) return Math.Max(ours, theirs);
        if (ours <= 0) return theirs;
        return theirs <= 0 ? ours : Math.Min(ours, theirs);
    }

    public LevelRecord Get(string course)
    {
        int best = _store.Read(course + BestSuffix);
        int flips = _store.Read(course + FlipsSuffix);
        int medal = _store.Read(course + MedalSuffix);
        // Values written by hand can be anything; what cannot be a record reads as none.
        return new LevelRecord(Math.Max(0, best), Math.Max(0, flips), medal is >= 0 and <= (int)Medal.Gold ? (Medal)medal : Medal.None);
    }

    /// <summary>Takes a finish of <paramref name="course"/> in <paramref name="milliseconds"/> with <paramref name="flips"/> landed.</summary>
    public RecordOutcome Finish(string course, int milliseconds, int flips, float parSeconds)
    {
        if (milliseconds <= 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A finish takes some time.");
        var before = Get(course);
        var earned = MedalFor(milliseconds, parSeconds);
        bool faster = !before.HasFinish || milliseconds < before.BestMilliseconds;
        bool moreFlips = flips > before.MostFlips;
        if (faster) _store.Write(course + BestSuffix, milliseconds);
        if (moreFlips) _store.Write(course + FlipsSuffix, flips);
        if (earned > before.Medal) _store.Write(course + MedalSuffix, (int)earned);
        return new RecordOutcome(before, Get(course), earned, faster, moreFlips);
    }

    public static Medal MedalFor(int milliseconds, float parSeconds)
    {
        if (parSeconds <= 0) return Medal.Bronze;
        long par = (long)Math.Round(parSeconds * 1000.0);
        if (milliseconds <= par) return Medal.Gold;
        // Within 25 % over, compared in whole milliseconds so the edge is exact.
        return milliseconds * 4L <= par * 5L ? Medal.Silver : Medal.Bronze;
    }

    public static string Describe(Medal medal) => medal switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "",
    };
}
