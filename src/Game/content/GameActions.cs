using Stuntline.Engine.Core;
using Stuntline.Engine.Input;

/// <summary>The game's actions beside the riding controls, and the one place the game's default bindings are made.</summary>
public static class GameActions
{
    /// <summary>The next camera view (C).</summary>
    public static readonly InputAction Camera = new("camera");
    /// <summary>Start the trial course over (R, in the RideTest scene).</summary>
    public static readonly InputAction Restart = new("restart");

    /// <summary>Adds the game's default bindings to the world's table, beside the engine's own, then the player's saved controls over them.</summary>
    public static void Install(Runtime runtime)
    {
        var bindings = runtime.Input.Bindings;
        RidingActions.BindDefaults(bindings);
        ControlMap.Load(runtime.Store, runtime.Log).Apply(bindings);
        bindings.Bind(Key.C, Camera);
        bindings.Bind(Key.R, Restart);
        EditorActions.BindDefaults(bindings);
    }
}
