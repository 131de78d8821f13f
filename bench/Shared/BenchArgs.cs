using System.Diagnostics;

/// <summary>What the course benches share: their level lists, their options and running one child process a level.</summary>
internal static class BenchArgs
{
    /// <summary>A list such as 1-30 or 4,7,9.</summary>
    public static List<int> ParseLevels(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(','))
        {
            var range = part.Split('-');
            int from = int.Parse(range[0]), to = range.Length > 1 ? int.Parse(range[1]) : from;
            for (int i = from; i <= to; i++) list.Add(i);
        }
        return list;
    }

    /// <summary>The word after <paramref name="name"/>, or null.</summary>
    public static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Runs this program once a level in parallel processes, with <paramref name="childArgs"/> after the level, and returns their outputs in level order.</summary>
    public static string[] RunChildren(IReadOnlyList<int> levels, int jobs, IReadOnlyList<string> childArgs)
    {
        var outputs = new string[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
            start.ArgumentList.Add(levels[i].ToString());
            start.ArgumentList.Add("--child");
            foreach (var a in childArgs) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            outputs[i] = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        });
        return outputs;
    }
}
