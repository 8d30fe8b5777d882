/*
 * Claims the shared instance on creation and gives it up on removal; saving and loading keep no
 * state here.
 */
using System.Numerics;
using Platform.Engine;

/// <summary>The single save service, alive across scene loads; forwards to <see cref="SaveSystem"/>.</summary>
public class SaveManager : Component
{
    public static SaveManager? instance;

    public override void OnCreate()
    {
        // A copy that loses the claim stops here, before it is kept across loads.
        if (!SingleInstance.Claim(ref instance, this, removeCopy: true)) return;
        SceneObject.KeepAcrossLoads();
    }

    public override void OnRemove() => SingleInstance.Release(ref instance, this);

    public bool SaveGame(Vector3 position, Quaternion rotation, string? sceneName) => SaveSystem.SaveGame(position, rotation, sceneName);

    public SaveData? LoadGame() => SaveSystem.LoadGame();
}
