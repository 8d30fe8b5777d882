/*
 * Sets up the fighting side of a gameplay scene in one pass. Build clears the broken count,
 * narrows the characters' ground masks, places the gangs and the breakables, adds the on-foot
 * feedback when there is a canvas for it, and registers the probes. BuildFeedback creates the
 * widgets and hands them to components such as HitMarkerEffect and UIItemInformation, which hold
 * those references from then on. The probes are closures that look up the live scene when called,
 * so they capture no enemy, player or prop.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.Scenes.UiKit;
using Style = OpenCity.Scenes.UiStyle;

namespace OpenCity.Damage;

/// <summary>The gameplay scene's fighting and breaking: the gangs, the breakables and street props, and the hit
/// feedback on the on-foot canvas (hit marker, damage numbers, enemy health bars, prompts, the item panel).</summary>
public static partial class DamageContent
{
    public const string HitMarker = "HitMarker", DamageNumber = "DamageNumber", EnemyBars = "EnemyBars", InteractPrompt = "InteractPrompt",
        ItemPanel = "ItemPanel", ItemNameText = "ItemName", ItemQuantityText = "ItemQuantity", BulletLabel = "BulletLabel",
        BulletQuantityText = "BulletQuantity", ItemFill = "ItemFill";

    public static void Build(GameplayContext ctx)
    {
        // The count is static and outlives a scene, so it is zeroed before the new breakables are
        // made.
        DestructibleObject.BrokenCount = 0;
        foreach (var c in ctx.Characters)
        {
            // the enemies' bone colliders and body sensors are for hits only: the character neither stands nor
            // climbs on them, nor takes them for walls
            var k = c?.GetComponent<KavoCharacterController>();
            // Clearing just these two bits leaves the rest of the mask as it was set; null entries
            // and characters without this controller are skipped.
            if (k != null) k.groundMask &= ~((1 << GameLayers.BodyParts) | (1 << GameLayers.Enemies));
        }
        BuildGangs(ctx);
        BuildBreakables(ctx, MakeBreakables());
        // Without a canvas the fight can still run: HitCheck returns when there is no marker
        // instance.
        if (ctx.OnFootCanvas != null) BuildFeedback(ctx.OnFootCanvas);
        RegisterProbes();
    }

    static void BuildFeedback(Transform ct)
    {
        var bars = new SceneObject(EnemyBars, ct);
        bars.AddComponent<UiRect>().Stretch();
        NpcHealthBar.Layer = bars.Transform;

        var number = Text(ct, DamageNumber, "", TopLeft, Vector2.Zero, new Vector2(200, 70), 40, bold: true);
        // A pivot at half the width centres the number sideways on the hit point, where
        // HitMarkerEffect keeps placing it while it fades.
        number.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var marker = new SceneObject(HitMarker, ct);
        marker.AddComponent<UiRect>().At(Centre, Vector2.Zero, new Vector2(56, 56));
        var img = marker.AddComponent<Image>();
        img.Texture = CrossTexture();
        img.Color = new Color(1, 1, 1, 0);
        img.RaycastTarget = false;
        // The image and the audio source go on before HitMarkerEffect, whose OnCreate fetches both
        // with GetComponent and does not look again.
        marker.AddComponent<AudioSource>();
        var hit = marker.AddComponent<HitMarkerEffect>();
        hit.HitTags = new[] { "Enemy" };
        hit.HitAudioClip = Synth.Tone("hit", 900, 0.06f);
        hit.CriticalDamageAudioClip = Synth.Tone("critical hit", 1400, 0.12f);
        hit.ShowDamage = true;
        hit.DamageText = number;
        // OnCreate clears the text only if it is already assigned, and here it is assigned after
        // the component is added, so the number is made invisible by hand. OnUpdate then drifts
        // this colour to clear white with alpha still 0.
        number.Color = new Color(0, 0, 0, 0);
        // CriticalHitMax keeps its default of 50 and the test is strict: 50 damage shows white at
        // size 40, 51 shows red at size 60 with the critical sound.
        hit.CriticalHitColor = new Color(1f, 0.2f, 0.15f, 1f);
        hit.NormalHitColor = new Color(1f, 1f, 1f, 1f);

        // the prompt over a vehicle, a cover wall or an item in reach
        var prompt = Panel(ct, InteractPrompt, TopLeft, Vector2.Zero, new Vector2(260, 54), new Color(0.05f, 0.06f, 0.1f, 0.8f), 10, null, new Vector2(0.5f, 1f));
        var promptText = FillText(prompt.Transform, "PromptText", "", 24);
        prompt.SetActive(false);
        // The message component sits on its own object, which stays active while the prompt is
        // hidden.
        var messages = new SceneObject("InteractMessages", ct);
        var m = messages.AddComponent<UIInteractMessages>();
        m.PickUpMessageObject = prompt; m.WarningText = promptText; m.ShowItemNameOnText = true;
        // Needs no wiring: it finds the player's inventory and the game manager itself on each
        // update.
        messages.AddComponent<VehicleInRangeFeed>();

        // the held item, under the health bar
        var panel = Panel(ct, ItemPanel, TopLeft, new Vector2(Style.Margin, 196), new Vector2(300, 110), new Color(0.05f, 0.06f, 0.1f, 0.8f), 12);
        var icon = Picture(panel.Transform, "ItemIcon", MiddleLeft, new Vector2(12, 0), new Vector2(80, 80), HandTexture(), 8, MiddleLeft);
        var name = Text(panel.Transform, ItemNameText, "Hand", TopLeft, new Vector2(104, 10), new Vector2(180, 36), 26, TextAnchor.MiddleLeft, bold: true);
        var qty = Text(panel.Transform, ItemQuantityText, "", TopLeft, new Vector2(104, 44), new Vector2(90, 30), 20, TextAnchor.MiddleLeft);
        // The bullet count is a child of this label, so switching the label off hides both.
        var bulletLabel = new SceneObject(BulletLabel, panel.Transform);
        bulletLabel.AddComponent<UiRect>().At(TopLeft, new Vector2(190, 44), new Vector2(100, 30), TopLeft);
        var bullets = Text(bulletLabel.Transform, BulletQuantityText, "", TopLeft, Vector2.Zero, new Vector2(100, 30), 20, TextAnchor.MiddleLeft, color: Style.Gold);
        bulletLabel.SetActive(false);
        var track = Panel(panel.Transform, "ItemTrack", BottomLeft, new Vector2(104, -12), new Vector2(180, 12), Style.Track, 4);
        var fillObj = new SceneObject(ItemFill, track.Transform);
        fillObj.AddComponent<UiRect>().Stretch(2);
        var fill = fillObj.AddComponent<Image>();
        fill.Color = Style.Green; fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Horizontal; fill.RaycastTarget = false;
        var info = panel.AddComponent<UIItemInformation>();
        // The empty picture is read from the icon while it still shows the hand, so this must come
        // before the icon is changed.
        info.EmptySprite = icon.Texture; info.Icon = icon; info.ItemName = name; info.ItemQuantity = qty;
        info.BulletLabel = bulletLabel; info.BulletQuantity = bullets; info.ItemHealth = fill;
    }

    /// <summary>A thin white X on a clear ground (the hit marker).</summary>
    static Texture CrossTexture()
    {
        const int n = 32;
        var t = new Texture(n, n) { Name = "hit marker" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Each diagonal is three pixels wide: (5,5), (5,4) and (5,6) lie on one, and
                // (5,26) on the other, since 5 + 26 = 31.
                bool onLine = Math.Abs(x - y) <= 1 || Math.Abs(x + y - (n - 1)) <= 1;
                // Leaves x and y from 11 to 21 clear, so the arms stop at 10 and resume at 22 and
                // the aim point stays visible.
                bool gap = Math.Abs(x - n / 2) < 6 && Math.Abs(y - n / 2) < 6;
                t.SetPixel(x, y, onLine && !gap ? Color.White : Color.Clear);
            }
        return t;
    }

    /// <summary>An open hand's outline for the empty item slot.</summary>
    static Texture HandTexture()
    {
        const int n = 32;
        var t = new Texture(n, n) { Name = "hand" };
        var c = new Color(0.9f, 0.78f, 0.65f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool palm = x >= 9 && x <= 23 && y >= 14 && y <= 28;
                // Four fingers, each three pixels wide, at x 9-11, 13-15, 17-19 and 21-23, with
                // one clear column between them; they end at y 13, where the palm takes over at
                // 14.
                bool finger = y >= 4 && y < 14 && (x - 9) % 4 < 3 && x >= 9 && x <= 23;
                bool thumb = x >= 4 && x < 9 && y >= 16 && y <= 22;
                t.SetPixel(x, y, palm || finger || thumb ? c : Color.Clear);
            }
        return t;
    }

    /// <summary>The fight's values in the state report: enemies alive and hurt, the player's health, the hits.</summary>
    public static void RegisterProbes()
    {
        StateReport.Set("enemiesAlive", () => NpcController.All.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StateReport.Set("enemiesChasing", () =>
        {
            int n = 0;
            foreach (var e in NpcController.All) if (e.Target != null) n++;
            return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        StateReport.Set("enemiesInPlace", () =>
        {
            int n = 0;
            // A negative Place counts as having no place.
            foreach (var e in NpcController.All) if (e.Place >= 0) n++;
            return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        StateReport.Set("gangs", () =>
        {
            var sb = new System.Text.StringBuilder();
            foreach (var g in Gangs)
            {
                int n = 0;
                // Enemies are matched to a gang by name prefix, so no gang's name may begin with
                // another's, or the shorter one would count both. The result reads like "A:3;B:0";
                // a gang with nobody left is still listed.
                foreach (var e in NpcController.All) if (e.Name.StartsWith(g.Name, StringComparison.Ordinal)) n++;
                if (sb.Length > 0) sb.Append(';');
                sb.Append(g.Name).Append(':').Append(n);
            }
            return sb.ToString();
        });
        StateReport.Set("roadBench", () => StateProbes.Shown(SceneObject.Find(StreetPropsRoot)?.Transform.Find(RoadBench)?.SceneObject));
        StateReport.Set("playerHealth", () =>
        {
            var p = KavoCharacterController.Player;
            var h = p != null ? p.GetComponent<KavoHealth>() : null;
            // Null rather than 0 keeps a missing player apart from one whose health has run out.
            return h != null ? StateProbes.F(h.health) : null;
        });
        // The damage is kept after the number has faded, so this holds the latest hit until the
        // next; it is null before the first.
        StateReport.Set("lastHit", () => HitMarkerEffect.instance.Exists() && HitMarkerEffect.instance!.LastDamage > 0
            ? StateProbes.F(HitMarkerEffect.instance.LastDamage) : null);
        // Goes up at the swap to the broken version, not at the blow, so it lags by
        // TimeToFracture.
        StateReport.Set("brokenCrates", () => DestructibleObject.BrokenCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StateReport.Set("streetPropsDown", () =>
        {
            var root = SceneObject.Find(StreetPropsRoot);
            if (root == null) return null;
            int n = 0;
            // Smash switches the prop itself off and EnableGameobj switches it on again 15 s
            // later, so this count falls as props return. ActiveSelf ignores a switched-off
            // parent.
            for (int i = 0; i < root.Transform.ChildCount; i++) if (!root.Transform.GetChild(i).SceneObject.ActiveSelf) n++;
            return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        StateReport.Set("streetPropsDownNames", () =>
        {
            var root = SceneObject.Find(StreetPropsRoot);
            if (root == null) return null;
            var names = new System.Text.StringBuilder();
            for (int i = 0; i < root.Transform.ChildCount; i++)
            {
                var o = root.Transform.GetChild(i).SceneObject;
                // Same test as the count above; with nothing down the result is an empty string,
                // while a missing root gives null.
                if (o.ActiveSelf) continue;
                if (names.Length > 0) names.Append(',');
                names.Append(o.Name);
            }
            return names.ToString();
        });
    }
}
