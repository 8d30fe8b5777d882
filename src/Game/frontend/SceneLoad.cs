using Platform.Engine;

/// <summary>The bootstrap scene's starter: moves on to the splash scene (build index 1) right away.</summary>
public class SceneLoad : Component
{
    public override void OnStart()
    {
        // a plain load happens at the start of the next frame, after every other start handler of this scene ran
        // (the sound manager must have marked itself to survive the load by then)
        GameEngine.Current.Scenes.Load(1);
    }
}
