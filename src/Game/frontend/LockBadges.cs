using OpenCity.Frontend;
using Platform.Engine;
using Platform.Storage;

namespace OpenCity.Frontend
{
    /// <summary>
    /// Shows a lock on an item button while the item is locked for the character in question. The unlock key is
    /// rebuilt only when the character or the item number changes, so the per-step check does not allocate.
    /// </summary>
    public abstract class LockBadge : Component
    {
        string? keyName; int keyNum = int.MinValue; string key = "";

        protected abstract string Word { get; }
        protected abstract int ItemNumber { get; }
        /// <summary>Which child is the badge (0 first, 1 second).</summary>
        protected virtual int BadgeChild => 1;
        protected abstract string? CharacterName();

        public override void OnFixedUpdate() => Refresh();

        /// <summary>Badge on when the item is locked; off when unlocked.</summary>
        public void Refresh()
        {
            var name = CharacterName();
            if (name == null || Transform.ChildCount <= BadgeChild) return;
            int n = ItemNumber;
            if (name != keyName || n != keyNum) { keyName = name; keyNum = n; key = FrontendCommon.UnlockKey(name, Word, n); }
            Transform.GetChild(BadgeChild).SceneObject.SetActive(Prefs.GetInt(key) == 0);
        }
    }

    /// <summary>A lock badge in the menu: the character is the one the menu shows.</summary>
    public abstract class MenuLockBadge : LockBadge
    {
        public Main_Menu? ScrptMenu;

        public override void OnStart()
        {
            if (!ScrptMenu.Exists()) ScrptMenu = SceneObject.FindObjectOfType<Main_Menu>(true);
        }

        protected override string? CharacterName()
        {
            var m = ScrptMenu;
            if (!m.Exists()) return null;
            int i = m.Selected_Chrecter_No_Int;
            return i >= 0 && i < m.Chrecters.Count && m.Chrecters[i].Exists() ? m.Chrecters[i].Name : null;
        }
    }

    /// <summary>
    /// A lock badge in the gameplay scene: the character is the one in play, from the scene controller
    /// (<see cref="ScrptGameMangr"/>, found in the scene when not set).
    /// </summary>
    public abstract class GameplayLockBadge : LockBadge
    {
        public Game_Manager? ScrptGameMangr;

        public override void OnStart()
        {
            if (!ScrptGameMangr.Exists()) ScrptGameMangr = SceneObject.FindObjectOfType<Game_Manager>(true);
            Refresh();
        }

        protected override string? CharacterName()
        {
            var gm = ScrptGameMangr;
            if (!gm.Exists()) return null;
            int i = gm.ChrecterNumber;
            return i >= 0 && i < gm.ChrectersGP.Count && gm.ChrectersGP[i].Exists() ? gm.ChrectersGP[i]!.Name : null;
        }
    }
}

public class RewardedMangeSkinsAll : MenuLockBadge
{
    public int SkinNum;
    protected override string Word => "Skin";
    protected override int ItemNumber => SkinNum;
}

public class RewardedMangeMaskAll : MenuLockBadge
{
    public int MaskNum;
    protected override string Word => "Mask";
    protected override int ItemNumber => MaskNum;
}

public class RewardedManageCapsAll : MenuLockBadge
{
    public int CapNum;
    protected override string Word => "Caps";
    protected override int ItemNumber => CapNum;
}

public class RewardedManageGlasesAll : MenuLockBadge
{
    public int GlassNum;
    protected override string Word => "Glases";
    protected override int ItemNumber => GlassNum;
}

public class RewardedDanceManageAll : MenuLockBadge
{
    public int DanceNum;
    protected override string Word => "Animations";
    protected override int ItemNumber => DanceNum;
}

public class RewardedManageSkinsAllGamePlay : GameplayLockBadge
{
    public int SkinNum;
    protected override string Word => "Skin";
    protected override int ItemNumber => SkinNum;
    protected override int BadgeChild => 0;
}

public class RewardedDanceManageAllGameplay : GameplayLockBadge
{
    public int DanceNum;
    protected override string Word => "Animations";
    protected override int ItemNumber => DanceNum;
}
