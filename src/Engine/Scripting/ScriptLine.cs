using System.Globalization;

namespace Stuntline.Engine.Scripting;

/// <summary>A script line failed; the runner reports it with its line number.</summary>
public sealed class ScriptFailure(string message) : Exception(message);

/// <summary>One command of a script: its verb and its words, with the line it came from.</summary>
public sealed record ScriptLine(int Number, string Verb, IReadOnlyList<string> Args, string Text)
{
    /// <summary>The longest wait a line may ask for: an hour of play is 216,000 frames; a typo such as 1e30 must not run for ever.</summary>
    public const float MaxSeconds = 3600f;

    public string Arg(int index, string what) =>
        index < Args.Count ? Args[index] : throw new ScriptFailure($"'{Verb}' needs {what}.");

    public float Seconds(int index, float? fallback = null)
    {
        if (index >= Args.Count)
            return fallback ?? throw new ScriptFailure($"'{Verb}' needs a number of seconds.");
        if (!float.TryParse(Args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || float.IsNaN(s) || float.IsInfinity(s) || s < 0)
            throw new ScriptFailure($"'{Args[index]}' is not a number of seconds (0 or more).");
        if (s > MaxSeconds) throw new ScriptFailure($"'{Args[index]}' seconds is too long: a line waits at most {MaxSeconds:0} s.");
        return s;
    }

    public void ExpectArgs(int min, int max, string usage)
    {
        if (Args.Count < min || Args.Count > max) throw new ScriptFailure($"usage: {usage}");
    }

    /// <summary>Splits a script into commands; blank lines and lines starting with # are skipped.</summary>
    public static List<ScriptLine> Parse(IEnumerable<string> lines)
    {
        var result = new List<ScriptLine>();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            result.Add(new ScriptLine(number, words[0], words.Skip(1).ToArray(), text));
        }
        return result;
    }
}
