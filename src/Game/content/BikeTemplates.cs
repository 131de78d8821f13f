using Stuntline.Engine.Core;

/// <summary>Where the game scene gets its bike template from.</summary>
public static class BikeTemplates
{
    /// <summary>The bike to ride; null until the game has one.</summary>
    public static SceneObject? Find(Runtime runtime) => null;
}
