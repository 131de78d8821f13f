using Stuntline.Engine.Core;

/// <summary>Where the game scene gets its bike template from.</summary>
public static class BikeTemplates
{
    /// <summary>The bike to ride, standing at the course start.</summary>
    public static SceneObject? Find(Runtime runtime) => BikeTemplate.Build(runtime);
}
