/// <summary>The five things a rider can hold down.</summary>
public enum RidingControl
{
    Accelerate,
    Brake,
    Jump,
    /// <summary>Lean back: a wheelie on the ground, a back flip in the air.</summary>
    Back,
    /// <summary>Lean forward: a stoppie on the ground, a front flip in the air.</summary>
    Front,
}
