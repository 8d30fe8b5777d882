using OpenCity.Scenes;
using Platform.Engine;

namespace OpenCity.Frontend;

/// <summary>
/// Dresses a gameplay character for play: builds its accessories (the same item numbers as in the menu), puts the
/// shared body material on it (so the menu's skin carries over) and adds the component that wears the stored
/// mask, cap and glasses before the first frame.
/// </summary>
public static class GameplayDressing
{
    /// <summary>Call on a rig made by <see cref="Characters.Build(int, Platform.Engine.Transform?)"/> with the same index, inside the scene builder.</summary>
    public static ChrecterAssestsMangeGamePlay Dress(SceneObject character, int index)
    {
        var existing = character.GetComponent<ChrecterAssestsMangeGamePlay>();
        if (existing != null) return existing;
        var items = CharacterWardrobe.BuildAccessories(character, index);
        CharacterWardrobe.UseBodyMaterial(character, index);
        var dress = character.AddComponent<ChrecterAssestsMangeGamePlay>();
        dress.ThisMaskAll.AddRange(items.Masks);
        dress.CapsAll.AddRange(items.Caps);
        dress.GlasesAll.AddRange(items.Glasses);
        dress.FaceHairs = items.FacialHair;
        dress.BodyMateril = CharacterWardrobe.BodyMaterial(index);
        dress.SkinsTextures.AddRange(CharacterWardrobe.SkinTextures(index));
        dress.SkinButtons.AddRange(CharacterWardrobe.SkinTextures(index));
        return dress;
    }
}
