using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>
/// Builds the save points of the city, the save panel (save, jump here, jump list, close) and the objects that
/// serve them: the save manager and the teleport manager.
/// </summary>
public static class SavePoints
{
    // object names of the panel's controls (stable: tests and scripted runs click them by name)
    public const string CanvasName = "SaveCanvas";
    public const string PanelName = "SavePanel";
    public const string TitleName = "SavePanel_Title";
    public const string SaveButton = "SavePanel_Save";
    /// <summary>The "Game saved" confirmation shown for a moment after a save.</summary>
    public const string SavedName = "SavePanel_Saved";
    public const string JumpButton = "SavePanel_Jump";
    public const string CloseButton = "SavePanel_Close";
    public const string JumpListName = "SavePanel_JumpList";
    /// <summary>Jump list buttons are this prefix and the save point's number, from 1.</summary>
    public const string JumpToPrefix = "SavePanel_JumpTo_";

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Setup(SavePoint[] Points, TeleportManager Teleports, SaveGameUI Panel, SaveManager Manager);

    /// <summary>
    /// Everything the gameplay scene needs: a save point at each spot under <paramref name="parent"/>, a teleport
    /// manager that knows them, the save manager and the save panel (both kept across loads; a second copy removes
    /// itself when the scene is loaded again). Names default to "Save Point 1", "Save Point 2"...
    /// </summary>
    public static Setup Build(Transform parent, IReadOnlyList<Pose> spots, IReadOnlyList<string>? names = null)
    {
        var points = new SavePoint[spots.Count];
        for (int i = 0; i < spots.Count; i++)
        {
            string name = names != null && i < names.Count ? names[i] : $"Save Point {i + 1}";
            points[i] = Place(parent, spots[i], name, i + 1);
        }
        var tmObj = new SceneObject("TeleportManager", parent);
        var tm = tmObj.AddComponent<TeleportManager>();
        tm.savePoints = points;
        tmObj.AddComponent<JumpList>();
        var managerObj = new SceneObject("SaveManager");
        var manager = managerObj.AddComponent<SaveManager>();
        var panel = BuildPanel();
        return new Setup(points, tm, panel, manager);
    }

    /// <summary>
    /// One save point: a glowing pad with a floating marker and a trigger volume (3 x 3 x 3 m) that offers the
    /// save panel to the player. Its forward direction is the pose's; jumps to it land 5 m ahead of it.
    /// </summary>
    public static SavePoint Place(Transform parent, Pose pose, string pointName, int number = 1)
    {
        var root = new SceneObject($"SavePoint_{number}", parent);
        root.Transform.Position = pose.Position;
        root.Transform.Rotation = pose.Rotation;

        var pad = Visual(root.Transform, "Pad", PrimitiveType.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(2.4f, 0.04f, 2.4f),
            new Material(new Color(0.12f, 0.3f, 0.55f), "Save pad") { Emission = new Color(0.05f, 0.2f, 0.45f) });
        pad.GetComponent<MeshRenderer>()!.IsStatic = true;
        Visual(root.Transform, "Ring", PrimitiveType.Cylinder, new Vector3(0, 0.09f, 0), new Vector3(1.7f, 0.02f, 1.7f),
            new Material(new Color(0.35f, 0.75f, 1f), "Save ring") { Emission = new Color(0.25f, 0.6f, 1f), Unlit = true });
        Visual(root.Transform, "Beam", PrimitiveType.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(1.2f, 1.5f, 1.2f),
            new Material(new Color(0.4f, 0.75f, 1f, 0.18f), "Save beam") { Transparent = true, Unlit = true });
        var marker = Visual(root.Transform, "Marker", PrimitiveType.Box, new Vector3(0, 2.2f, 0), new Vector3(0.45f, 0.45f, 0.45f),
            new Material(new Color(1f, 0.85f, 0.3f), "Save marker") { Emission = new Color(0.9f, 0.7f, 0.2f) });
        marker.Transform.LocalRotation = MathX.Euler(45, 0, 45);
        var spin = Spin.Slow(marker, 60f);
        spin.bobHeight = 0.15f;
        // an arrow on the pad shows which way a jump lands
        Visual(root.Transform, "Arrow", PrimitiveType.Cone, new Vector3(0, 0.12f, 0.9f), new Vector3(0.3f, 0.05f, 0.45f),
            new Material(new Color(1f, 0.85f, 0.3f), "Save arrow") { Unlit = true }).Transform.LocalRotation = MathX.Euler(90, 0, 0);

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3, 3, 3);
        trigger.Center = new Vector3(0, 1.5f, 0);
        var sp = root.AddComponent<SavePoint>();
        sp.pointName = pointName;
        return sp;
    }

    static SceneObject Visual(Transform parent, string name, PrimitiveType type, Vector3 localPos, Vector3 scale, Material mat) =>
        Shapes.Add(parent, name, type, localPos, scale, mat);

    /// <summary>
    /// The save panel on its own root canvas "SaveCanvas" (kept across loads by <see cref="SaveGameUI"/>), closed.
    /// Buttons: "SavePanel_Save", "SavePanel_Jump", "SavePanel_Close", and the jump list's "SavePanel_JumpTo_N".
    /// </summary>
    public static SaveGameUI BuildPanel()
    {
        var canvas = UiKit.Canvas(CanvasName, sortOrder: 40);
        var ui = canvas.AddComponent<SaveGameUI>();

        var panel = UiKit.Fill(canvas.Transform, PanelName, UiStyle.Backdrop);
        var window = UiKit.Panel(panel.Transform, "SavePanel_Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 800), UiStyle.Window, 36, new Color(0.3f, 0.6f, 1f, 0.55f));
        var w = window.Transform;
        UiKit.Panel(w, "SavePanel_Accent", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(160, 8), UiStyle.Accent, 4)
            .GetComponent<Image>()!.RaycastTarget = false;
        var title = UiKit.Text(w, TitleName, "Save at:", new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(780, 76), 54, bold: true);
        UiKit.Text(w, "SavePanel_Hint", "Save your place in the city, or jump to another save point.", new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(780, 44), 28, color: UiStyle.TextDim);

        var save = UiKit.Button(w, SaveButton, GameInput.WithKey("Save game", GameInput.Confirm), new Vector2(0.5f, 0), new Vector2(-190, 200), new Vector2(360, 100), UiStyle.Green, fontSize: 34);
        var jump = UiKit.Button(w, JumpButton, GameInput.WithKey("Jump here", GameInput.SaveJump), new Vector2(0.5f, 0), new Vector2(190, 200), new Vector2(360, 100), UiStyle.Accent, fontSize: 34);
        // anchors with pivot at the top centre: shift by half a height
        save.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0);
        jump.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0);

        UiKit.Text(w, "SavePanel_JumpLabel", "Jump to a save point", new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(780, 44), 32, TextAnchor.MiddleLeft, true);
        var list = UiKit.Panel(w, JumpListName, new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(780, 260), UiStyle.Card, 22);
        list.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0);

        var close = UiKit.Button(w, CloseButton, GameInput.WithKey("Close", GameInput.Close), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(320, 84), UiStyle.Grey, fontSize: 36);

        ui.saveUI = panel;
        ui.savePointNameText = title;
        // the confirmation after a save: a green pill for a moment, below the compass and the mission's pointer
        var saved = UiKit.Panel(canvas.Transform, SavedName, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(420, 84), UiStyle.Green, 42, pivot: new Vector2(0.5f, 0));
        saved.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.FillText(saved.Transform, "SavedText", "Game saved", 40).RaycastTarget = false;
        saved.SetActive(false);
        ui.savedConfirmation = saved;
        save.OnClick.AddListener(ui.SaveGame);
        jump.OnClick.AddListener(ui.TeleportPlayer);
        close.OnClick.AddListener(ui.CloseUI);
        // the panel stops the game, so its keys work while time stands still
        Shortcut(save, GameInput.Confirm);
        Shortcut(jump, GameInput.SaveJump);
        Shortcut(close, GameInput.Close);
        // while open, the panel has the keyboard: Escape closes it and does not also pause the game under it
        panel.AddComponent<FocusScope>();
        panel.SetActive(false);
        return ui;
    }

    static void Shortcut(Button b, string action)
    {
        GameInput.Install();
        var k = b.SceneObject.AddComponent<KeyShortcut>();
        k.Action = action;
        k.WorksWhilePaused = true;
    }

    /// <summary>
    /// Fills the save panel's jump list with one button per save point of this scene's teleport manager. Runs when
    /// the scene starts, because the panel outlives the scene while the save points do not.
    /// </summary>
    public sealed class JumpList : Component
    {
        const int Columns = 2;
        const float ButtonWidth = 366, ButtonHeight = 66, Gap = 16;

        public override void OnStart() => Rebuild();

        public void Rebuild()
        {
            var tm = GetComponent<TeleportManager>();
            var ui = SaveGameUI.instance;
            if (tm == null || !ui.Exists() || !ui.saveUI.Exists()) return;
            var list = ui.saveUI.Transform.FindDeep(JumpListName);
            if (list == null) return;
            // the old buttons go at the end of the frame; rename them now so the new ones own the names
            var old = new List<Transform>(list.Children);
            foreach (var c in old) { c.SceneObject.Name = "(removed)"; Destroy(c.SceneObject); }

            var points = tm.savePoints ?? Array.Empty<SavePoint>();
            int shown = Math.Min(points.Length, 6);
            for (int i = 0; i < shown; i++)
            {
                var p = points[i];
                if (!p.Exists()) continue;
                int row = i / Columns, col = i % Columns;
                var pos = new Vector2(Gap + col * (ButtonWidth + Gap), Gap + row * (ButtonHeight + Gap));
                var b = UiKit.Button(list, JumpToPrefix + (i + 1), p.pointName, new Vector2(0, 0), pos, new Vector2(ButtonWidth, ButtonHeight), new Color(0.2f, 0.26f, 0.38f), fontSize: 30);
                b.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
                var target = p;
                b.OnClick.AddListener(() => JumpTo(tm, target));
                Shortcut(b, GameInput.Choice(i + 1));
            }
        }

        static void JumpTo(TeleportManager tm, SavePoint target)
        {
            if (!tm.Exists()) return;
            tm.SetCurrentSavePoint(target);
            tm.TeleportPlayer(target);
            var ui = SaveGameUI.instance;
            if (!ui.Exists()) return;
            // close the panel as its own buttons do (without a second click sound)
            ui.ClosePanel();
        }
    }
}
