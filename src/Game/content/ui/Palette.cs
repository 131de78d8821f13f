using Stuntline.Engine.Graphics;

/// <summary>The colours of the game's screens.</summary>
public static class Palette
{
    public static readonly Rgba Shade = new(12, 18, 34, 190);
    public static readonly Rgba DeepShade = new(8, 12, 24, 225);
    public static readonly Rgba Card = new(26, 36, 62, 235);
    public static readonly Rgba Accent = new(255, 138, 28);
    public static readonly Rgba Go = new(62, 186, 92);
    public static readonly Rgba Stop = new(218, 66, 58);
    public static readonly Rgba Calm = new(58, 124, 214);
    public static readonly Rgba Muted = new(84, 96, 122);
    public static readonly Rgba Control = new(20, 26, 44, 150);
    public static readonly Rgba Gold = new(255, 206, 64);
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba SoftText = new(200, 210, 230);
}
