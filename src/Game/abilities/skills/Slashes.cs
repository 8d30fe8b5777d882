/*
 * Spawns one of three slash effects at its own marker point on the character. The three public
 * methods differ only in the pair and log texts they hand to Cast; SkillsContent.Equip supplies
 * the pairs and the skill buttons make the calls.
 */
using Platform.Engine;

/// <summary>The character's three slash effects; their copies stay (each effect ends itself).</summary>
public class Slashes : Component
{
    public SceneObject? Slash1, Slash2, Slash3;
    public Transform? Slash1P, Slash2P, Slash3P;

    public void ActivateSlash1() => Cast(Slash1, Slash1P, "Effet ou position de la compétence 1 non assigné.", "Compétence 1 activée !");
    public void ActivateSlash2() => Cast(Slash2, Slash2P, "Effet ou position de la compétence 2 non assigné.", "Compétence 2 activée !");
    public void ActivateSlash3() => Cast(Slash3, Slash3P, "Effet ou position de la compétence 3 non assigné.", "Compétence 3 activée !");

    static void Cast(SceneObject? effect, Transform? at, string unset, string done)
    {
        // Either half of a pair missing means a warning and no slash.
        if (!effect.Exists() || !at.Exists())
        {
            Log.Warning(unset);
            return;
        }
        // No release is scheduled here, so an effect used in these slots needs its own ending, as
        // the templates with removeAtEnd set have.
        Instantiate(effect!, at!.Position, at.Rotation);
        Log.Info(done);
    }
}
