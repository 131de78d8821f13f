using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

/// <summary>
/// Sits on a physics wheel and says whether it touches anything. It follows its collider's contact
/// events, which the physics keeps steady for a rolling wheel (a pair counts as touching while the two
/// shapes overlap or lie within a centimetre), so no ray is needed on top of them.
/// </summary>
public sealed class CheckIsGrounded : Component
{
    /// <summary>True from creation until the first contact ends: a new bike counts as standing.</summary>
    public bool IsGrounded = true;

    protected override void OnContactStarted(in PhysicsContact contact) => IsGrounded = true;

    protected override void OnContactContinued(in PhysicsContact contact) => IsGrounded = true;

    protected override void OnContactEnded(in PhysicsContact contact) => IsGrounded = false;
}
