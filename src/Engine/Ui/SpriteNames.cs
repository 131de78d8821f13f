namespace Stuntline.Engine.Ui;

/// <summary>The pictures the desktop draws itself, by sprite name. Any other name draws as a rounded panel.</summary>
public static class SpriteNames
{
    public const string Panel = "panel";
    public const string Bar = "bar";
    public const string Circle = "circle";
    public const string Lock = "lock";
    public const string SoundOn = "sound-on";
    public const string SoundOff = "sound-off";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string ArrowUp = "arrow-up";
    public const string ArrowDown = "arrow-down";
    public const string Play = "play";
    public const string Pause = "pause";
    public const string Camera = "camera";
    /// <summary>A circling arrow, clockwise.</summary>
    public const string Restart = "restart";
    /// <summary>The circling arrow mirrored: anticlockwise.</summary>
    public const string RestartMirrored = "restart-mirrored";
    public const string Home = "home";
    public const string Star = "star";
}
