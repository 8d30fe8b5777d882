using System.Collections;
using Platform.Engine;

/// <summary>The splash scene: stays <see cref="TimeToNextScene"/> seconds, then loads the menu in the background.</summary>
#pragma warning disable CS8981 // the class name is the one the game uses everywhere
public class splash : Component
#pragma warning restore CS8981
{
    /// <summary>True from the start of the splash until the menu's welcome flow has reacted to it.</summary>
    public static bool IsFromSplash;

    public float TimeToNextScene = 3f;

    public override void OnStart()
    {
        IsFromSplash = true;
        StartSequence(delay_scene());
    }

    IEnumerator delay_scene()
    {
        yield return Wait.Seconds(TimeToNextScene);
        GameEngine.Current.Scenes.LoadAsync("Main_Menu");
    }
}
