using Platform.Engine;

namespace KavoTPS;

/// <summary>The kit's scope display: shows the aiming scope for the character it is given.</summary>
public class KavoScopeSystemUIScrpt : Component
{
    /// <summary>The player character whose weapon the scope serves.</summary>
    public KavoCharacterController? PlayerCharacter;

    public void SetPlayer(KavoCharacterController? player) => PlayerCharacter = player;
}
