/// <summary>What a <see cref="Bomb"/> volume does when a wheel touches it.</summary>
public enum TriggerType
{
    GravityTrigger = 0,
    Bomb = 1,
}
