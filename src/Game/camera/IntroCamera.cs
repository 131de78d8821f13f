using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;

/// <summary>Ends the intro flight on the main camera and hands it to the game camera.</summary>
public static class IntroCamera
{
    public static void StopAndFollow(SceneObject? mainCamera)
    {
        if (mainCamera is null) return;
        var gate = mainCamera.Get<IntroFlightGate>();
        if (gate is not null) gate.Enabled = false;
        var flight = mainCamera.Get<AnimationController>();
        if (flight is not null) flight.Enabled = false;
        var follow = mainCamera.Get<NewCameraFollow>();
        if (follow is not null) follow.Enabled = true;
    }
}
