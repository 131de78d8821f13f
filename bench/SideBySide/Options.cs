/*
 * Turns the command line into one checked set of options, or into one line on the error writer and
 * null. Parse reads the words as name and value pairs, with CoreList reading the core lists, and
 * only after the last pair settles the side core, since its default depends on the final cores.
 * The result holds a side core that exists on this machine and lies outside the measured cores.
 */
using System.Globalization;

namespace Stuntline.Bench.SideBySide;

/// <summary>The command line, checked: a wrong option is named and the run does not start.</summary>
public sealed record Options(int Pairs, int[] Cores, int SideCore, HashSet<string>? Only, string? XMoto, string? Repo)
{
    public static readonly string[] Sets = ["startup", "draw4", "draw1", "cap", "ours"];

    /// <summary>Every core of the machine, not only those this process may use (it may itself be pinned).</summary>
    public static readonly int MachineCores = File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal));

    /// <summary>
    /// Without --only, Only is null and each set is wanted.
    /// </summary>
    public bool Wants(string set) => Only is null || Only.Contains(set);

    public static Options? Parse(string[] args, TextWriter error)
    {
        int pairs = 5;
        int[] cores = [0, 1, 2, 3];
        int? side = null;
        HashSet<string>? only = null;
        string? xmoto = null, repo = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Length)
            {
                error.WriteLine($"side-by-side: {name} needs a value (options: --pairs N, --cores LIST, --side-core N, --only SETS, --xmoto PATH, --repo DIR).");
                return null;
            }
            // Taking the value here moves the index on, so the loop's own step lands on the next
            // name. A repeated option overwrites the earlier one.
            string value = args[++i];
            // A known name whose value fails its guard falls to the default case just as an
            // unknown name does; Expected then words the hint.
            switch (name)
            {
                case "--pairs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1:
                    pairs = n;
                    break;
                case "--cores" when CoreList(value) is { Length: > 0 } list:
                    cores = list;
                    break;
                // NumberStyles.None refuses a sign, so only the upper bound needs a test.
                case "--side-core" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c < MachineCores:
                    side = c;
                    break;
                case "--only" when value.Split(',') is var sets && sets.All(Sets.Contains):
                    only = sets.ToHashSet();
                    break;
                case "--xmoto" when File.Exists(value):
                    xmoto = Path.GetFullPath(value);
                    break;
                case "--repo" when Directory.Exists(value):
                    repo = Path.GetFullPath(value);
                    break;
                default:
                    error.WriteLine($"side-by-side: \"{value}\" is not a value for {name} ({Expected(name)}).");
                    return null;
            }
        }
        // Cores 0-3 give side core 4, so a run without options needs a machine of at least five
        // cores.
        int sideCore = side ?? cores.Max() + 1;
        // Only the derived default can fail here, as a given --side-core was already held below
        // MachineCores.
        if (sideCore >= MachineCores)
        {
            error.WriteLine($"side-by-side: there is no core {sideCore} for the X server and the watcher (this machine has {MachineCores}); pass --side-core N.");
            return null;
        }
        if (cores.Contains(sideCore))
        {
            error.WriteLine($"side-by-side: the side core {sideCore} is one of the measured cores; pick another with --side-core.");
            return null;
        }
        return new Options(pairs, cores, sideCore, only, xmoto, repo);
    }

    /// <summary>"0-3", "4,6" or "8-9,12": the cores, each one once, all on this machine; null when it is not such a list.</summary>
    public static int[]? CoreList(string text)
    {
        // The sorted set drops repeats and orders the cores: "6,4-5,4" gives 4, 5, 6.
        var cores = new SortedSet<int>();
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            // An empty end fails too, which refuses "", "4," and "-1".
            if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _))) return null;
            // A single number is both ends: "4" runs from 4 to 4.
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            // With from no greater than to, checking to bounds both.
            if (to < from || to >= MachineCores) return null;
            for (int c = from; c <= to; c++) cores.Add(c);
        }
        return cores.ToArray();
    }

    private static string Expected(string name) => name switch
    {
        "--pairs" => "a whole number, at least 1",
        "--cores" => $"cores such as 0-3 or 4,6, below {MachineCores}",
        "--side-core" => $"one core below {MachineCores}",
        "--only" => "some of " + string.Join(",", Sets),
        "--xmoto" => "the peer's program, a file that exists",
        "--repo" => "a folder that exists",
        _ => "options: --pairs N, --cores LIST, --side-core N, --only SETS, --xmoto PATH, --repo DIR",
    };
}
