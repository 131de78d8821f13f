using Stuntline.Engine.Core;

/// <summary>Lets the intro camera's animation end the intro from one of its events.</summary>
public sealed class CameraEvent : Component
{
    public void SkipOption() => SkipIntro();

    internal static void SkipIntro()
    {
        if (GameManager.Instance.Exists()) GameManager.Instance.SkipCamera();
    }
}
