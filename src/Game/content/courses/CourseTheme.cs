using Stuntline.Engine.Graphics;

/// <summary>How a group of five courses looks: ground, sky, trim and the props that line it.</summary>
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
    public static readonly IReadOnlyDictionary<string, CourseTheme> All = new Dictionary<string, CourseTheme>
    {
        ["meadow"] = new("meadow", new(112, 196, 86), new(122, 92, 64), new(120, 182, 236), new(250, 250, 250), new(86, 150, 96), new(226, 168, 64), new[] { "tree", "flag", "rock" }),
        ["desert"] = new("desert", new(232, 196, 128), new(178, 122, 76), new(236, 196, 142), new(210, 80, 50), new(214, 150, 96), new(150, 96, 62), new[] { "cactus", "rock", "flag" }),
        ["harbour"] = new("harbour", new(128, 136, 148), new(88, 92, 104), new(146, 196, 230), new(250, 206, 64), new(70, 120, 170), new(210, 84, 60), new[] { "crate", "buoy", "lamp" }),
        ["canyon"] = new("canyon", new(200, 110, 70), new(140, 68, 46), new(250, 168, 108), new(250, 236, 200), new(176, 86, 60), new(110, 80, 70), new[] { "rock", "cactus", "tower" }),
        ["night"] = new("night", new(70, 78, 112), new(40, 44, 66), new(28, 34, 72), new(120, 240, 255), new(48, 56, 96), new(190, 60, 200), new[] { "lamp", "tower", "cone" }),
        ["glacier"] = new("glacier", new(226, 240, 250), new(150, 178, 204), new(190, 222, 246), new(60, 130, 220), new(200, 222, 240), new(90, 150, 210), new[] { "pine", "rock", "flag" }),
    };

    public static CourseTheme Named(string name) => All.TryGetValue(name, out var theme) ? theme : All["meadow"];
}
