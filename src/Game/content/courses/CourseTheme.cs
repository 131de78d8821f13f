using Stuntline.Engine.Rendering;

/// <summary>
/// How a group of five courses looks: the track's top and walls, the sky from its top to the haze at the horizon,
/// the sun and the light from everywhere, trim and crates, the land behind and what stands on it, and the props
/// that line the track.
/// </summary>
public sealed record CourseTheme(
    string Name,
    Rgba Surface,
    Rgba Earth,
    Rgba Sky,
    Rgba Trim,
    Rgba Backdrop,
    Rgba Block,
    string[] Props)
{
    /// <summary>The sky and the haze where it meets the land.</summary>
    public Rgba Horizon { get; init; } = new(210, 232, 246);
    public Rgba Sun { get; init; } = new(255, 242, 217);
    public Rgba Ambient { get; init; } = new(107, 117, 140);
    /// <summary>The ground that stretches away behind the track (water in the harbour).</summary>
    public Rgba Land { get; init; } = new(78, 142, 66);
    /// <summary>A second colour of the land, in patches (flowers, darker sand, bare rock, snow).</summary>
    public Rgba LandPatch { get; init; } = new(90, 154, 70);
    /// <summary>The floor of the ravines under the gaps.</summary>
    public Rgba Gorge { get; init; } = new(66, 110, 150);
    /// <summary>How high the land rolls away from the track, in metres.</summary>
    public float Relief { get; init; } = 3f;
    /// <summary>The lines along the track's edges; the trim colour unless given.</summary>
    public Rgba? EdgeLine { get; init; }
    /// <summary>The edge lines give off their own light (at night).</summary>
    public bool EdgeLineGlows { get; init; }
    /// <summary>What stands far behind: "hills", "dunes", "harbour", "mesas", "city" or "peaks" (<see cref="Scenery"/>).</summary>
    public string Scenery { get; init; } = "hills";

    public static readonly IReadOnlyDictionary<string, CourseTheme> All = new Dictionary<string, CourseTheme>
    {
        ["meadow"] = new("meadow", new(112, 196, 86), new(122, 92, 64), new(104, 172, 236), new(250, 250, 250), new(86, 150, 96), new(226, 168, 64), new[] { "tree", "tree", "flag", "rock", "bush" }),
        ["desert"] = new("desert", new(236, 202, 136), new(184, 126, 78), new(70, 138, 214), new(210, 80, 50), new(226, 176, 112), new(150, 96, 62), new[] { "cactus", "cactus", "rock", "palm", "skull" })
        {
            Horizon = new(252, 230, 184), Sun = new(255, 236, 196), Ambient = new(140, 118, 96), Land = new(232, 192, 124), Scenery = "dunes",
            LandPatch = new(214, 168, 104), Gorge = new(168, 112, 70), Relief = 5f,
        },
        ["harbour"] = new("harbour", new(136, 142, 152), new(92, 96, 108), new(128, 184, 228), new(250, 206, 64), new(70, 120, 170), new(210, 84, 60), new[] { "crate", "buoy", "lamp", "bollard", "crate" })
        {
            Horizon = new(222, 236, 246), Sun = new(246, 246, 255), Ambient = new(112, 126, 152), Land = new(42, 108, 156), Scenery = "harbour",
            Relief = 0f,
        },
        ["canyon"] = new("canyon", new(204, 112, 70), new(140, 68, 46), new(222, 120, 86), new(250, 236, 200), new(176, 86, 60), new(110, 80, 70), new[] { "rock", "cactus", "rock", "tower" })
        {
            Horizon = new(255, 208, 150), Sun = new(255, 206, 156), Ambient = new(142, 96, 84), Scenery = "mesas",
            Land = new(164, 84, 58), LandPatch = new(186, 104, 68), Gorge = new(70, 120, 120), Relief = 4f,
        },
        ["night"] = new("night", new(66, 74, 110), new(34, 38, 60), new(8, 12, 36), new(120, 240, 255), new(30, 36, 66), new(190, 60, 200), new[] { "lamp", "lamp", "cone", "tower" })
        {
            Horizon = new(40, 48, 96), Sun = new(128, 140, 196), Ambient = new(52, 58, 96), Land = new(24, 28, 48), Scenery = "city",
            LandPatch = new(36, 40, 66), Gorge = new(12, 14, 28), Relief = 0.8f, EdgeLineGlows = true,
        },
        ["glacier"] = new("glacier", new(196, 214, 234), new(110, 150, 194), new(96, 160, 226), new(40, 110, 210), new(140, 166, 204), new(90, 150, 210), new[] { "pine", "pine", "ice", "flag", "rock" })
        {
            Horizon = new(214, 230, 248), Sun = new(214, 222, 242), Ambient = new(104, 118, 150), Land = new(228, 238, 250), Scenery = "peaks",
            LandPatch = new(184, 208, 236), Gorge = new(60, 100, 170), Relief = 4f,
        },
    };

    public static CourseTheme Named(string name) => All.TryGetValue(name, out var theme) ? theme : All["meadow"];
}
