using System.Numerics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Ads;

/// <summary>
/// A banner or medium rectangle a network keeps on the screen, as the window draws it. <see cref="Anchor"/> is
/// the point of the screen (0,0 top left, 1,1 bottom right) where the same point of the ad sits; sizes are in
/// density-independent units of a 360-unit-tall reference screen, and a full-width ad spans the screen.
/// It is drawn while it has an ad loaded and is not hidden.
/// </summary>
public sealed class BannerSlot
{
    internal BannerSlot(string network, AdKind kind, string unitId)
    {
        Network = network;
        Kind = kind;
        UnitId = unitId;
    }

    public string Network { get; }
    public AdKind Kind { get; }
    public string UnitId { get; }
    public Vector2 Anchor { get; internal set; } = new(0.5f, 0f);
    public Vector2 Size { get; internal set; } = new(320, 50);
    public bool FullWidth { get; internal set; }
    public Rgba? Background { get; internal set; }
    public bool Loaded { get; internal set; }
    public bool Visible { get; internal set; }
    public bool IsDrawn => Loaded && Visible;

    public override string ToString() => $"{Network} {Kind.Word()} {UnitId}";
}

/// <summary>The nine screen points banners anchor to.</summary>
public static class ScreenAnchors
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
