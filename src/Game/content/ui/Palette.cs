using Stuntline.Engine.Rendering;

/// <summary>The colours of the game's screens.</summary>
public static class Palette
{
    public static readonly Rgba Shade = new(12, 18, 34, 190);
    public static readonly Rgba DeepShade = new(8, 12, 24, 225);
    public static readonly Rgba Card = new(26, 36, 62, 235);
    /// <summary>A card nothing shows through: a question over the screen it belongs to.</summary>
    public static readonly Rgba SolidCard = new(26, 36, 62);
    public static readonly Rgba Accent = new(255, 138, 28);
    public static readonly Rgba Go = new(62, 186, 92);
    public static readonly Rgba Stop = new(218, 66, 58);
    public static readonly Rgba Calm = new(58, 124, 214);
    public static readonly Rgba Muted = new(84, 96, 122);
    public static readonly Rgba Control = new(20, 26, 44, 150);
    public static readonly Rgba Gold = new(255, 206, 64);
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba SoftText = new(200, 210, 230);
    /// <summary>A level button that cannot be played yet, and its lock.</summary>
    public static readonly Rgba LockedTile = new(34, 42, 66);
    public static readonly Rgba LockIcon = new(120, 132, 160);

    /// <summary>One colour per group of five levels, in the order of the course themes.</summary>
    public static readonly IReadOnlyList<Rgba> LevelGroups = new Rgba[]
    {
        new(62, 170, 84),   // meadow
        new(226, 146, 38),  // desert
        new(40, 128, 200),  // harbour
        new(204, 86, 52),   // canyon
        new(128, 82, 210),  // night
        new(52, 168, 214),  // glacier
    };
}
