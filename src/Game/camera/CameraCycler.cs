using Stuntline.Engine.Core;
using Stuntline.Engine.Input;

/// <summary>
/// A developer aid: the C key switches between the four cameras of a scene: the game camera, the chase camera,
/// the stepped camera (which moves the main camera from its own object) and the fixed-angle camera.
/// Hidden camera objects stop, routines and all.
/// </summary>
public sealed class CameraCycler : Component
{
    public SceneObject? Main;
    public NewCameraFollow? Follow;
    public SceneObject? Chase;
    public SceneObject? Stepped;
    public SceneObject? Fixed;

    public int Mode { get; private set; }
    public static readonly string[] ModeNames = { "game camera", "chase camera", "stepped camera", "fixed-angle camera" };

    protected override void OnStarted() => Apply();

    protected override void OnFrame()
    {
        if (!Runtime.Input.WentDown(GameActions.Camera)) return;
        Mode = (Mode + 1) % ModeNames.Length;
        Apply();
    }

    private void Apply()
    {
        Main?.SetActive(Mode is 0 or 2);
        if (Follow is not null) Follow.Enabled = Mode == 0;
        Chase?.SetActive(Mode == 1);
        Stepped?.SetActive(Mode == 2);
        Fixed?.SetActive(Mode == 3);
    }
}
