using System.Collections;
using Platform.Engine;

namespace KavoTPS;

/// <summary>The character kit's health: its death ends the level a few seconds later.</summary>
public partial class KavoHealth : Component
{
    public float maxHealth = 100f;
    public float health = 100f;

    static readonly WaitSeconds deathWait = new(4f);

    /// <summary>Fails the level 4 s (game time) after the character died.</summary>
    public void DeathDelayFun()
    {
        if (SceneObject.ActiveInHierarchy) StartSequence(DeathDelay());
    }

    IEnumerator DeathDelay()
    {
        yield return deathWait;
        Game_Manager._Instance?.Faild_Fun();
    }
}
