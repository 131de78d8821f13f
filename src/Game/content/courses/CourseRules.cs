/// <summary>
/// Facts every course is built around. The bike template stands at <see cref="StartX"/> on ground at
/// <see cref="GroundY"/>, and a continue drops the bike at its checkpoint's x from <see cref="RespawnHeight"/>,
/// so the ground under every checkpoint must lie a little below that height.
/// </summary>
public static class CourseRules
{
    public const float StartX = 3f;
    public const float GroundY = -3f;
    public const float StartFlatLength = 6f;
    public const float RespawnHeight = -2f;
    /// <summary>The level with this index respawns at its first checkpoint from a height of its own.</summary>
    public const int RaisedRespawnLevel = 17;
    public const float RaisedRespawnHeight = 4.833793f;
    /// <summary>The ground must be at least this far below a respawn point (a bike made inside a piece breaks the physics)...</summary>
    public const float RespawnClearance = 0.1f;
    /// <summary>...and at most this far, so the dropped bike lands rather than crashes.</summary>
    public const float MaxRespawnDrop = 2.5f;
    /// <summary>Obstacles keep this far (along x) from a checkpoint, so a respawned bike is made clear of them.</summary>
    public const float RespawnKeepClear = 2.5f;
    public const float PieceThickness = 1f;

    /// <summary>The bike's top speed on the flat, and the upward speed a held jump adds at a takeoff.</summary>
    public const float TopSpeed = 17.5f;
    public const float JumpLift = 1.7f;
    /// <summary>How far past a clean flight's reach the front wheel still catches the far edge.</summary>
    public const float Wheelbase = 1.4f;

    /// <summary>
    /// How far a bike at top speed flies, jumping, off ground that breaks off at <paramref name="slope"/> radians
    /// before it falls to <paramref name="rise"/> metres above the edge; 0 when it never gets that high. Generous
    /// on purpose: a gap longer than this cannot be cleared by anyone.
    /// </summary>
    public static float GapReach(float slope, float rise)
    {
        const float g = 9.81f;
        float vx = TopSpeed * MathF.Cos(slope), vy = TopSpeed * MathF.Sin(slope) + JumpLift;
        float d = vy * vy - 2 * g * rise;
        if (d < 0) return 0;
        float t = (vy + MathF.Sqrt(d)) / g;
        return vx * t + Wheelbase;
    }

    public static readonly IReadOnlyList<string> Themes = new[] { "meadow", "desert", "harbour", "canyon", "night", "glacier" };

    public static float RespawnHeightFor(int levelIndex, int checkpointId) =>
        levelIndex == RaisedRespawnLevel && checkpointId == 0 ? RaisedRespawnHeight : RespawnHeight;

    /// <summary>Levels come in groups of five, each with its own look.</summary>
    public static string ThemeForLevel(int levelIndex) => Themes[Math.Clamp(levelIndex / 5, 0, Themes.Count - 1)];
}
