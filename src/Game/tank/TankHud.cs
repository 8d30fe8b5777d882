/*
 * Builds the tank mode's canvas under the hidden mode root and draws its two sight textures in
 * code. Control makes each button and forwards its press and release to the single touch listener
 * on the canvas, which must therefore exist before the first button. Tank input then reads the
 * shared state in Key_Bindings_CS rather than the buttons themselves. The textures are drawn once
 * and kept in static fields, so later builds reuse them.
 */
using System.Numerics;
using Brenmoor.Tarvik;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.Scenes.UiKit;
using static OpenCity.GameInput;

namespace OpenCity.Tank;

/// <summary>The tank mode's screen: the on-screen controls bound to the touch listener, the aim marker, the
/// reticle of the gun view and the hint line.</summary>
public static class TankHud
{
    public static readonly Color PadColor = new(0.12f, 0.14f, 0.17f, 0.72f);
    public static readonly Color FireColor = new(0.85f, 0.3f, 0.15f, 0.9f);

    /// <summary>A hold control: its press and release go to the listener's handlers.</summary>
    public static Touch_Pad_Binding_CS Control(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        Action<PointerEvent> down, Action<PointerEvent> up)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color; img.CornerRadius = 20;
        var b = o.AddComponent<Touch_Pad_Binding_CS>();
        // The handlers stay attached for the button's lifetime, so they must refer to a listener
        // on the same canvas.
        b.onDown = down; b.onUp = up;
        var text = new SceneObject(name + "_Label", o.Transform);
        text.AddComponent<UiRect>().Stretch(4);
        var t = text.AddComponent<UiText>();
        // Tall buttons get the larger type: the 120-high drive pad uses 30, the 80-high Switch
        // button 24.
        t.Text = label; t.FontSize = size.Y >= 110 ? 30 : 24; t.Bold = true;
        return b;
    }

    public static SceneObject Build(Transform modeRoot)
    {
        var canvas = Canvas("TankCanvas", 0, modeRoot);
        var c = canvas.Transform;
        var l = canvas.AddComponent<Touch_Pad_Event_Listener_CS>();
        canvas.AddComponent<Tank_Desktop_Input_CS>();
        // L, E, Q and Tab are written out here and in the button labels, while the other keys come
        // from GameInput. Rebinding one of those four means editing the text in both places.
        Hint(c, "TankCanvasHint", $"{KeysOf(TankForward, TankBack)} drive  {KeysOf(TankLeft, TankRight)} turn  {KeyOf(TankStop)} stop  L lock (pointer)  E/left button fire  Q/right button aim  Tab switch  {KeyOf(GetInOut)} get out",
            BottomLeft, new Vector2(30, -12), new Vector2(1860, 50), fontSize: 24);

        // the drive pad, bottom left
        var pad = new Vector2(40, -70);
        // Places a button relative to the pad's corner; negative y goes up from the bottom edge.
        // Stop, at P(150, -140), lands on (190, -210), and its neighbours sit 140 across or 130 up
        // and down, leaving gaps of 10 around the 130 by 120 buttons.
        Vector2 P(float x, float y) => pad + new Vector2(x, y);
        var s = new Vector2(130, 120);
        Control("TankForwardButton", c, WithKey("Fwd", TankForward), BottomLeft, P(150, -270), s, PadColor, _ => l.ForwardButtonDown(), _ => l.ForwardButtonUp());
        Control("TankBackwardButton", c, WithKey("Back", TankBack), BottomLeft, P(150, -10), s, PadColor, _ => l.BackwardButtonDown(), _ => l.BackwardButtonUp());
        Control("TankLeftButton", c, WithKey("Left", TankLeft), BottomLeft, P(10, -140), s, PadColor, _ => l.LeftButtonDown(), _ => l.LeftButtonUp());
        Control("TankRightButton", c, WithKey("Right", TankRight), BottomLeft, P(290, -140), s, PadColor, _ => l.RightButtonDown(), _ => l.RightButtonUp());
        Control("TankStopButton", c, WithKey("Stop", TankStop), BottomLeft, P(150, -140), s, new Color(0.5f, 0.16f, 0.14f, 0.8f), _ => l.StopButtonDown(), _ => l.StopButtonUp());

        // weapons, bottom right (above the shared get-out button's corner)
        Control("TankFireButton", c, "FIRE [E]", BottomRight, new Vector2(-40, -440), new Vector2(230, 150), FireColor, _ => l.FireButtonDown(), _ => l.FireButtonUp());
        // Aim, Zoom and Look pass on the press event, because their drags need a start position
        // and finger id. Lock passes on the release event instead, since the point where the
        // finger lifts is what counts.
        Control("TankAimButton", c, "Aim [Q]", BottomRight, new Vector2(-300, -440), new Vector2(170, 150), PadColor, e => l.AimButtonDown(e), _ => l.AimButtonUp());
        Control("TankLockButton", c, "Lock [L]", BottomRight, new Vector2(-480, -440), new Vector2(170, 150), PadColor, _ => l.LockButtonDown(), e => l.LockButtonUp(e));
        Control("TankZoomButton", c, "Zoom", BottomRight, new Vector2(-660, -440), new Vector2(170, 150), PadColor, e => l.ZoomButtonDown(e), _ => l.ZoomButtonUp());
        Control("TankCameraButton", c, "Look", TopRight, new Vector2(-290, 40), new Vector2(170, 90), PadColor, e => l.CameraButtonDown(e), _ => l.CameraButtonUp());
        Control("TankSwitchButton", c, "Switch [Tab]", TopLeft, new Vector2(40, 170), new Vector2(220, 80), PadColor, _ => l.SwitchButtonDown(), _ => l.SwitchButtonUp());
        Control("TankPauseButton", c, "Hold", TopLeft, new Vector2(280, 170), new Vector2(140, 80), PadColor, _ => l.PauseButtonDown(), _ => l.PauseButtonUp());

        // the gun view's reticle, hidden until the view is entered
        var ret = new SceneObject("Reticle", c);
        ret.AddComponent<UiRect>().Stretch();
        var reticle = ret.AddComponent<Image>();
        reticle.Texture = ReticleTexture();
        // The image covers the whole canvas, so it must not catch the pointer, or it would take
        // presses meant for the buttons.
        reticle.RaycastTarget = false;
        // Only the image is switched off; its object stays active and can still be found.
        reticle.Enabled = false;

        // the aim marker: placed on the aim point each frame, shown in tank mode only
        var mark = new SceneObject("AimMarker", c);
        mark.AddComponent<UiRect>().At(TopLeft, Vector2.Zero, new Vector2(46, 46));
        var mi = mark.AddComponent<Image>();
        mi.Texture = MarkerTexture(); mi.RaycastTarget = false;
        mark.AddComponent<AimMarker_Control_CS>();
        return canvas;
    }

    static Texture? reticleTex, markerTex;

    /// <summary>A gun sight: a thin cross with range ticks, on a transparent field.</summary>
    static Texture ReticleTexture()
    {
        if (reticleTex != null) return reticleTex;
        const int W = 256, H = 144;
        var t = new Texture(W, H) { Name = "Reticle" };
        t.Fill(new Color(0, 0, 0, 0));
        var ink = new Color(0.05f, 0.05f, 0.05f, 0.9f);
        // Leaves columns 122 to 134 open around the centre, so the cross does not cover the
        // target.
        for (int x = 0; x < W; x++) if (Math.Abs(x - W / 2) > 6) t.SetPixel(x, H / 2, ink);
        for (int y = H / 2 + 6; y < H; y++) t.SetPixel(W / 2, y, ink);
        // Four ticks on rows 84, 96, 108 and 120, each two pixels shorter than the last: 19 wide
        // at k = 1, 13 at k = 4.
        for (int k = 1; k <= 4; k++)
            for (int x = W / 2 - 10 + k; x <= W / 2 + 10 - k; x++) t.SetPixel(x, H / 2 + k * 12, ink);
        // darkened edges: the view through the sight
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Scales both axes to run from -1 to 1, so the shading follows the texture's shape
                // instead of a circle in pixels.
                float dx = (x - W / 2f) / (W / 2f), dy = (y - H / 2f) / (H / 2f);
                float r = MathF.Sqrt(dx * dx * 0.8f + dy * dy);
                // The middle of the side edges has r of about 0.89 and stays clear, the middle of
                // the top row has r = 1 and alpha 0.48, and the corners, at about 1.34, are
                // clamped to full black. This pass runs last and overwrites the post from row 139
                // on.
                if (r > 0.92f) t.SetPixel(x, y, new Color(0, 0, 0, MathX.Clamp01((r - 0.92f) * 6f)));
            }
        t.Apply();
        return reticleTex = t;
    }

    /// <summary>The aim marker: a ring with a gap at each quarter, drawn white so its colour tints it.</summary>
    static Texture MarkerTexture()
    {
        if (markerTex != null) return markerTex;
        const int N = 48;
        var t = new Texture(N, N) { Name = "AimMarker" };
        // Transparent white, not black, so that smoothing at the edges of the ring brings in no
        // dark fringe.
        t.Fill(new Color(1, 1, 1, 0));
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // The half-pixel shift puts the centre between pixels 23 and 24, which keeps the
                // ring symmetrical.
                float dx = x - N / 2f + 0.5f, dy = y - N / 2f + 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool gap = MathF.Abs(dx) < 3 || MathF.Abs(dy) < 3;
                // Fills radii between 18 and 23, leaving gaps six pixels wide on both axes. The
                // centre dot below ignores the gaps and comes out as a 4 by 4 block.
                if (r > N / 2f - 6 && r < N / 2f - 1 && !gap) t.SetPixel(x, y, Color.White);
                if (r < 2.5f) t.SetPixel(x, y, Color.White);
            }
        t.Apply();
        return markerTex = t;
    }
}
