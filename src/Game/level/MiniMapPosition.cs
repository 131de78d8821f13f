/// <summary>Where the progress marker stands, for the checkpoints to remember; 0 until the mini-map exists.</summary>
internal static class MiniMapPosition
{
    public static float Current => 0f;
}
