using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// Moves the rider marker along the progress strip by the distance the bike's body travels along x each frame,
/// scaled by <see cref="normalizationfactor"/>; after a continue it resumes where the checkpoint stored it.
/// </summary>
public sealed class MiniMapScript : Component
{
    public PhysicsBody? mainMotorCycleBody;
    public SceneObject? BikerUI;
    public float normalizationfactor;
    public static float x;

    private float yValue;
    private float factor;
    private float step;
    private Vector3 velocity;
    private Vector2 markerPosition;

    protected override void OnStarted()
    {
        mainMotorCycleBody = FindBody();
        if (mainMotorCycleBody is null) return;
        var marker = Marker;
        if (marker is null) return;
        yValue = marker.AnchoredPosition.Y;
        if (CheckPoint.checkpointcount > 0) marker.AnchoredPosition = new Vector2(CheckPoint.xvalue, yValue);
    }

    protected override void OnFrame()
    {
        if (mainMotorCycleBody is null || mainMotorCycleBody.IsDestroyed)
        {
            mainMotorCycleBody = FindBody();
            return;
        }
        var marker = Marker;
        if (marker is null) return;
        factor = normalizationfactor;
        velocity = mainMotorCycleBody.Velocity;
        step = factor * velocity.X * Runtime.Clock.DeltaTime;
        x = marker.AnchoredPosition.X + step;
        markerPosition = new Vector2(x, yValue);
        marker.AnchoredPosition = markerPosition;
    }

    private UiRect? Marker => BikerUI?.Get<UiRect>();

    /// <summary>The bike's body by its fixed place in the bike: the "Motorcycle" root, its second child, that child's first child.</summary>
    private PhysicsBody? FindBody()
    {
        var root = Runtime.FindByTag("Motorcycle");
        if (root is null || root.Transform.ChildCount < 2) return null;
        var second = root.ChildAt(1);
        if (second.Transform.ChildCount < 1) return null;
        return second.ChildAt(0).Get<PhysicsBody>();
    }
}
