using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// The five on-screen riding controls, held down with a finger or the mouse: the leans on the left,
/// brake, throttle and jump on the right. The keyboard and the gamepad work beside them (<see cref="RidingControls"/>).
/// </summary>
public static class RidingPanel
{
    public const string AccelerateName = "Accelerate";
    public const string BrakeName = "Brake";
    public const string JumpName = "Jump";
    public const string BackFlipName = "BackFlip";
    public const string FrontFlipName = "FrontFlip";

    private static readonly Rgba Face = new(16, 24, 44, 150);
    private static readonly Vector2 Size = new(230, 190);

    /// <summary>Adds the controls to <paramref name="parent"/> (a canvas or a panel) with the component that joins them to the bike.</summary>
    public static RidingControls Build(SceneObject parent)
    {
        // Leaning back turns the bike the other way from leaning forward: its arrow turns the other way too.
        var back = Hold(parent, BackFlipName, UiKit.BottomLeft, new Vector2(40, -40), "BACK", SpriteNames.RestartMirrored);
        var front = Hold(parent, FrontFlipName, UiKit.BottomLeft, new Vector2(300, -40), "FRONT", SpriteNames.Restart);
        var brake = Hold(parent, BrakeName, UiKit.BottomRight, new Vector2(-300, -40), null, SpriteNames.ArrowLeft);
        var accelerate = Hold(parent, AccelerateName, UiKit.BottomRight, new Vector2(-40, -40), null, SpriteNames.ArrowRight);
        var jump = Hold(parent, JumpName, UiKit.BottomRight, new Vector2(-40, -260), null, SpriteNames.ArrowUp);
        var store = parent.Runtime?.Store;
        parent.Add<RidingButtonsDisplay>(d =>
        {
            d.buttons = new List<UiButton> { back, front, brake, accelerate, jump };
            if (store is not null) d.mode = GameSettings.RidingButtons(store);
        });
        return parent.Add<RidingControls>(c =>
        {
            c.accelerateButton = accelerate;
            c.brakeButton = brake;
            c.jumpButton = jump;
            c.backButton = back;
            c.frontButton = front;
        });
    }

    private static UiButton Hold(SceneObject parent, string name, Vector2 anchor, Vector2 offset, string? label, string icon) =>
        UiKit.Button(parent, name, anchor, offset, Size, Face, onClick: null, label, icon, fontSize: 40).Button;
}
