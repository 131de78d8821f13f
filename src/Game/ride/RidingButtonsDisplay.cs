using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>When the on-screen riding buttons are drawn: by the way the player rides, or always, or never.</summary>
public enum RidingButtonsMode { ByDevice, Always, Never }

/// <summary>
/// Shows the on-screen riding buttons while the player rides with them (touch or the mouse) and hides them once the
/// player rides with the keyboard or a pad, where they would only cover the course. Hidden buttons still answer a
/// press where they stand, and such a press brings them back. <see cref="mode"/> can force either way.
/// </summary>
public sealed class RidingButtonsDisplay : Component
{
    public RidingButtonsMode mode = RidingButtonsMode.ByDevice;
    public List<UiButton> buttons = new();

    private bool? _drawn;

    /// <summary>Whether the buttons are drawn now.</summary>
    public bool Drawn => _drawn ?? true;

    protected override void OnCreated() => Apply(Wanted(current: true));

    protected override void OnFrame() => Apply(Wanted(Drawn));

    private bool Wanted(bool current)
    {
        if (mode == RidingButtonsMode.Always) return true;
        if (mode == RidingButtonsMode.Never) return false;
        foreach (var button in buttons)
            if (button.IsHeld) return true;
        foreach (var action in RidingActions.All)
            if (Runtime.Input.IsHeldOnKeysOrPad(action)) return false;
        return current;
    }

    private void Apply(bool drawn)
    {
        if (_drawn == drawn) return;
        _drawn = drawn;
        // The faces, icons and labels go; each button stays, so a press where it stands still holds it.
        foreach (var button in buttons) ShowPictures(button.Object, drawn);
    }

    private static void ShowPictures(SceneObject obj, bool drawn)
    {
        if (obj.Get<UiImage>() is { } image) image.Enabled = drawn;
        if (obj.Get<UiText>() is { } text) text.Enabled = drawn;
        foreach (var child in obj.Transform.Children) ShowPictures(child.Owner, drawn);
    }
}
