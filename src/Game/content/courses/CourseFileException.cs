/// <summary>A course file that cannot be played, with the file, the piece and the field that are wrong.</summary>
public sealed class CourseFileException : Exception
{
    public CourseFileException(string file, string where, string problem)
        : base(where.Length == 0 ? $"{file}: {problem}" : $"{file}: {where}: {problem}")
    {
        File = file;
        Where = where;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>The piece, e.g. "track[3] (ramp)"; empty for the file as a whole.</summary>
    public string Where { get; }
    public string Problem { get; }
}
