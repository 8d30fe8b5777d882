/*
 * Draws the 2D layer with raylib: canvases, adverts, notices and statistics, each through its own
 * public Paint method. PaintCanvases walks every active root canvas with Visit, which draws an
 * object's images, then its texts, then its children, passing opacity, offset and the enclosing
 * slider or toggle down the tree. DrawText gets its line breaks from Layout, which caches them per
 * text, and notices share the same AddWrapped routine. AdLayout computes the advert rectangles
 * from the screen size alone, so other code can find the same places without painting.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Services;
using Platform.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using PImage = Platform.Ui.Image;
using Transform = Platform.Engine.Transform;

namespace OpenCity.Desktop;

/// <summary>
/// Paints the screen canvases (images with fill and rounded corners, texts, the look of buttons, sliders, toggles
/// and input fields), then the advert overlay and the frame-time overlay.
/// </summary>
public sealed class UiPainter
{
    readonly TextRenderer text;
    readonly WorldRenderer world;
    /// <summary>
    /// One text's cached line breaks with the inputs they were computed from. Lines holds ranges
    /// into Text, not copies, so it is only meaningful together with that string.
    /// </summary>
    sealed class Wrapped { public string? Text; public int Count; public float Width, Size; public readonly List<(int start, int len)> Lines = new(); }
    readonly Dictionary<UiText, Wrapped> wraps = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set at the start of PaintCanvases and read later in the same pass by the focus ring's pulse
    /// and the caret's blink.
    /// </summary>
    float time;

    public UiPainter(TextRenderer text, WorldRenderer world) { this.text = text; this.world = world; }

    /// <summary>
    /// Later canvases cover earlier ones, and the focus ring comes last so that no canvas hides it.
    /// A visible ring requires NavigationSelected to be set.
    /// </summary>
    public void PaintCanvases(GameEngine engine, float unscaledTime)
    {
        time = unscaledTime;
        var ui = UiSystem.Of(engine);
        var roots = ui.RootCanvases;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (!c.IsActiveAndEnabled) continue;
            float scale = c.ScaleFactor;
            Visit(c.Transform, 1f, Vector2.Zero, scale, null, null, ui.Focused);
        }
        if (ui.FocusRingVisible) PaintFocusRing(ui.NavigationSelected!);
    }

    static readonly RColor RingOuter = new(20, 24, 34, 200), RingInner = new(255, 214, 70, 255);

    /// <summary>The ring round the control the keyboard or pad points at: a dark edge and a bright one, so it shows on
    /// light and dark buttons alike, pulsing a little.</summary>
    void PaintFocusRing(Selectable s)
    {
        var rect = s.GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        // Sizes are given for a screen 1080 high and scaled from there, but never below half: 720
        // gives 0.67, while 400 gives 0.5 instead of 0.37.
        float k = MathF.Max(0.5f, Platform.Rendering.Screen.Height / 1080f);
        // The gap swings between 4 and 8 scaled pixels, about once a second (6 radians per
        // second).
        float grow = (6 + 2 * MathF.Sin(time * 6)) * k;
        var outer = new Rectangle(r.X - grow - 3 * k, r.Y - grow - 3 * k, r.Width + 2 * (grow + 3 * k), r.Height + 2 * (grow + 3 * k));
        var inner = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        // raylib takes roundness as a fraction of the shorter side, so a fixed 28 is divided by
        // that side: 0.28 for a side of 100 at scale 1. The inner Max avoids dividing by zero.
        float round = MathF.Min(0.5f, 28 * k / MathF.Max(1, MathF.Min(inner.Width, inner.Height)));
        DrawRectangleRoundedLinesEx(outer, round, 8, 3 * k, RingOuter);
        DrawRectangleRoundedLinesEx(inner, round, 8, 5 * k, RingInner);
    }

    /// <summary>
    /// Alpha, offset, slider and toggle are passed by value, so what one object changes reaches its
    /// descendants but not its siblings. Parents are drawn before children, which therefore appear
    /// on top.
    /// </summary>
    void Visit(Transform t, float alpha, Vector2 offset, float scale, Slider? slider, Toggle? toggle, InputField? focused)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.Components;
        UiRect? rect = null;
        // Collects the rectangle, opacity and controls before anything is drawn, so the order of
        // components on the object does not matter. A slider or toggle found here replaces the one
        // inherited from above.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect ur: rect = ur; break;
                case CanvasGroup g: alpha *= MathX.Clamp01(g.Alpha); break;
                case Slider s: slider = s; break;
                case Toggle tg: toggle = tg; break;
            }
        }
        // Group alphas are clamped to 0..1 and multiplied, so no descendant can be more opaque
        // than this and the whole branch can be skipped.
        if (alpha <= 0.002f) return;
        // An object without a rectangle draws nothing itself but still passes its state on to its
        // children.
        if (rect == null) { VisitChildren(t, alpha, offset, scale, slider, toggle, focused); return; }
        var sr = rect.ScreenRect;
        var r = new Rectangle(sr.X + offset.X, sr.Y + offset.Y, sr.Width, sr.Height);

        // a slider's handle rides along the value
        if (slider != null && ReferenceEquals(slider.Handle, rect))
        {
            var srect = slider.GetComponent<UiRect>();
            if (srect != null)
            {
                var s = srect.ScreenRect; float v = slider.NormalizedValue;
                // The handle's centre follows the value along the slider's own rectangle and keeps
                // its place on the other axis. With the slider at X 100, width 200 and value 0.25,
                // it sits at 150. Screen Y grows downwards, hence 1 - v for BottomToTop.
                Vector2 centre = slider.Direction switch
                {
                    SliderDirection.LeftToRight => new(s.X + v * s.Width, r.Y + r.Height / 2),
                    SliderDirection.RightToLeft => new(s.X + (1 - v) * s.Width, r.Y + r.Height / 2),
                    SliderDirection.BottomToTop => new(r.X + r.Width / 2, s.Y + (1 - v) * s.Height),
                    _ => new(r.X + r.Width / 2, s.Y + v * s.Height),
                };
                var d = centre - new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                // The shift goes into offset as well as r, so the handle's children move with it.
                offset += d; r.X += d.X; r.Y += d.Y;
            }
        }

        // Images and texts have separate passes, so a text lies over an image on the same object
        // whatever their component order.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is PImage img && img.IsActiveAndEnabled)
            {
                // Leaves out only the checkmark graphic while the toggle is off; other graphics
                // here and the children are still drawn.
                if (toggle != null && ReferenceEquals(toggle.Checkmark, img) && !toggle.IsOn) continue;
                var rr = r;
                if (slider != null && ReferenceEquals(slider.Fill, img)) rr = SliderFill(slider, rr);
                DrawImage(img, rr, Tint(img) * new PColor(1, 1, 1, alpha), scale);
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiText tx && tx.IsActiveAndEnabled)
            {
                if (toggle != null && ReferenceEquals(toggle.Checkmark, tx) && !toggle.IsOn) continue;
                // Only the text component of the focused input field gets a caret.
                bool caret = focused != null && ReferenceEquals(focused.TextComponent, tx);
                DrawText(tx, r, Tint(tx) * new PColor(1, 1, 1, alpha), scale, caret);
            }
        }
        VisitChildren(t, alpha, offset, scale, slider, toggle, focused);
    }

    void VisitChildren(Transform t, float alpha, Vector2 offset, float scale, Slider? slider, Toggle? toggle, InputField? focused)
    {
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], alpha, offset, scale, slider, toggle, focused);
    }

    /// <summary>
    /// Cuts the fill graphic's full rectangle to the value, keeping the end where the slider
    /// starts. A width of 200 at value 0.25 gives 50 pixels, placed at X + 150 for RightToLeft.
    /// </summary>
    static Rectangle SliderFill(Slider s, Rectangle r)
    {
        float v = s.NormalizedValue;
        return s.Direction switch
        {
            SliderDirection.LeftToRight => new Rectangle(r.X, r.Y, r.Width * v, r.Height),
            SliderDirection.RightToLeft => new Rectangle(r.X + r.Width * (1 - v), r.Y, r.Width * v, r.Height),
            SliderDirection.BottomToTop => new Rectangle(r.X, r.Y + r.Height * (1 - v), r.Width, r.Height * v),
            _ => new Rectangle(r.X, r.Y, r.Width, r.Height * v),
        };
    }

    /// <summary>A control's look: its current tint times the graphic colour, for the graphic it drives.</summary>
    static PColor Tint(Graphic g)
    {
        var c = g.Color;
        var own = g.SceneObject.Components;
        // A Selectable on the graphic's own object tints it when it targets it or names no target
        // at all.
        for (int i = 0; i < own.Count; i++)
            if (own[i] is Selectable s && (ReferenceEquals(s.TargetGraphic, g) || s.TargetGraphic == null) && s.IsActiveAndEnabled)
                return s.CurrentTint * c;
        // The search goes one level up and no further. There the parent must name this graphic
        // explicitly; a parent without a target does not tint its children.
        var parent = g.Transform.Parent;
        if (parent != null)
        {
            var pc = parent.SceneObject.Components;
            for (int i = 0; i < pc.Count; i++)
                if (pc[i] is Selectable s && ReferenceEquals(s.TargetGraphic, g) && s.IsActiveAndEnabled) return s.CurrentTint * c;
        }
        return c;
    }

    void DrawImage(PImage img, Rectangle r, PColor color, float scale)
    {
        // Rectangles of half a pixel or less are dropped, which also keeps the aspect division
        // below away from a zero height.
        if (r.Width <= 0.5f || r.Height <= 0.5f) return;
        // a see-through face may still have a visible frame (selection highlights are drawn that way)
        if (color.A <= 0.002f) { DrawOutline(img, r, scale); return; }
        var col = WorldRenderer.ToRl(color);
        float fill = img.FillAmount;
        // An amount below 1 cuts the image even when its type is not Filled.
        bool filled = img.Type == ImageType.Filled || fill < 1f;
        if (filled && fill <= 0f) return;

        // textures and render textures
        Texture2D tex = default; bool hasTex = false; bool flipped = false;
        // A render texture with a known target wins over the plain texture, which serves as
        // fallback when the lookup fails. Render targets are stored bottom row first in OpenGL, so
        // they must be flipped when drawn.
        if (img.RenderTexture != null && world.TryGetTarget(img.RenderTexture, out tex)) { hasTex = true; flipped = true; }
        else if (img.Texture != null) { tex = world.TextureFor(img.Texture); hasTex = true; }
        if (hasTex)
        {
            var dest = r;
            if (img.PreserveAspect && tex.Height > 0)
            {
                // Fits the texture inside the rectangle and centres it. A 200x100 texture in a
                // 100x100 box has aspect 2 against 1, so it becomes 100x50, placed 25 down.
                float ta = tex.Width / (float)tex.Height, ra = r.Width / r.Height;
                if (ta > ra) { float h = r.Width / ta; dest = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
                else { float w = r.Height * ta; dest = new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
            }
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (filled && img.FillMethod != FillMethod.Radial360)
            {
                // Destination and source are cut by the same fraction, so a partial fill reveals
                // part of the picture instead of squeezing it.
                if (img.FillMethod == FillMethod.Horizontal)
                {
                    if (img.FillOrigin == 0) { dest.Width *= fill; src.Width *= fill; }
                    else { dest.X += dest.Width * (1 - fill); dest.Width *= fill; src.X += src.Width * (1 - fill); src.Width *= fill; }
                }
                else
                {
                    // Origin 0 fills from the bottom: at fill 0.3 a height of 100 keeps its lowest
                    // 30, starting 70 down.
                    if (img.FillOrigin == 0) { dest.Y += dest.Height * (1 - fill); dest.Height *= fill; src.Y += src.Height * (1 - fill); src.Height *= fill; }
                    else { dest.Height *= fill; src.Height *= fill; }
                }
            }
            // Must follow the fill cut, because it mirrors the range already chosen. For a texture
            // 100 high, a source at Y 70 with height 30 becomes Y 0 with height -30; the negative
            // height makes raylib draw it upside down.
            if (flipped) { src.Y = tex.Height - src.Y - src.Height; src.Height = -src.Height; }
            DrawTexturePro(tex, src, dest, Vector2.Zero, 0, col);
            // Uses dest, not r, so the frame hugs the fitted and cut picture.
            DrawOutline(img, dest, scale);
            return;
        }

        if (filled)
        {
            // Without a texture a straight fill only shrinks the rectangle and goes on to the
            // drawing below; the corners are then rounded on the shrunk shape. The radial case
            // draws its own sector and returns.
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    if (img.FillOrigin == 0) r.Width *= fill; else { r.X += r.Width * (1 - fill); r.Width *= fill; }
                    break;
                case FillMethod.Vertical:
                    if (img.FillOrigin == 0) { r.Y += r.Height * (1 - fill); r.Height *= fill; } else r.Height *= fill;
                    break;
                case FillMethod.Radial360:
                    DrawRadial(r, fill, img.FillOrigin, col);
                    DrawOutline(img, r, scale);
                    return;
            }
        }
        float radius = img.CornerRadius * scale;
        if (radius > 0.5f)
        {
            // raylib's roundness of 1 means a radius of half the shorter side, hence the factor 2:
            // radius 10 on a 100x40 box gives 0.5.
            float roundness = MathF.Min(1f, 2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)));
            DrawRectangleRounded(r, roundness, 8, col);
        }
        else DrawRectangleRec(r, col);
        DrawOutline(img, r, scale);
    }

    static void DrawOutline(PImage img, Rectangle r, float scale)
    {
        if (img.OutlineWidth <= 0 || img.OutlineColor.A <= 0) return;
        var oc = WorldRenderer.ToRl(img.OutlineColor);
        // The frame has its own colour, separate from the face's, and is at least one pixel wide
        // at small scales.
        float w = MathF.Max(1, img.OutlineWidth * scale), radius = img.CornerRadius * scale;
        if (radius > 0.5f) DrawRectangleRoundedLinesEx(r, MathF.Min(1f, 2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height))), 8, w, oc);
        else DrawRectangleLinesEx(r, w, oc);
    }

    /// <summary>A clockwise sweep from the top (origin 0) or the bottom (origin 1), clipped to the rectangle.</summary>
    static void DrawRadial(Rectangle r, float fill, int origin, RColor col)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Half the diagonal plus one pixel, so the circle reaches past the corners and the scissor
        // trims it to the box: 60x80 gives 51.
        float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2 + 1;
        // raylib measures angles from the right, clockwise on screen, so -90 is the top and 90 the
        // bottom.
        float start = origin == 0 ? -90f : 90f;
        BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        DrawCircleSector(c, radius, start, start + 360f * fill, Math.Max(4, (int)(48 * fill)), col);
        EndScissorMode();
    }

    void DrawText(UiText t, Rectangle r, PColor color, float scale, bool caret)
    {
        string s = t.Text ?? "";
        // A negative VisibleLength shows the whole text; a larger one than the text is capped to
        // its length.
        int shown = t.VisibleLength < 0 ? s.Length : Math.Min(t.VisibleLength, s.Length);
        float px = MathF.Max(6, t.FontSize * scale);
        var col = WorldRenderer.ToRl(color);
        var lines = Layout(t, s, shown, px, r.Width);
        float lineH = px * 1.15f;
        // The last line has no gap after it, so that gap is taken off: three lines at 20 px are 3
        // * 23 - 3 = 66 high.
        float totalH = lines.Count * lineH - (lineH - px);
        // The alignment's number is read as row times 3 plus column: 5 means row 1, column 2, the
        // middle right.
        int row = (int)t.Alignment / 3, column = (int)t.Alignment % 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - totalH) / 2, _ => r.Y + r.Height - totalH };
        float lastX = r.X, lastY = y;
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, len) = lines[i];
            var span = s.AsSpan(start, len);
            float w = text.Measure(span, px, t.Bold).X;
            float x = column switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.X + r.Width - w };
            // The shadow is drawn first so the text covers it, and its alpha is multiplied by the
            // text's so both fade together.
            if (t.ShadowColor.A > 0)
            {
                float o = MathF.Max(1, px / 16);
                text.Draw(span, new Vector2(x + o, y + o), px, WorldRenderer.ToRl(t.ShadowColor * new PColor(1, 1, 1, color.A)), t.Bold);
            }
            text.Draw(span, new Vector2(x, y), px, col, t.Bold);
            lastX = x + w; lastY = y;
            y += lineH;
        }
        // Half a second on, half a second off. It stands 2 pixels after the end of the last line
        // drawn.
        if (caret && ((int)(time * 2) & 1) == 0)
        {
            if (shown == 0) lastX = column switch { 0 => r.X, 1 => r.X + r.Width / 2, _ => r.X + r.Width };
            DrawRectangleRec(new Rectangle(lastX + 2, lastY + px * 0.05f, MathF.Max(2, px / 14), px * 0.95f), col);
        }
    }

    /// <summary>Line breaks at newlines and, when wrapping, before words that would cross the rectangle (cached),
    /// of the first <paramref name="count"/> characters: a text being typed wraps as its typed part alone would.</summary>
    List<(int start, int len)> Layout(UiText t, string s, int count, float px, float width)
    {
        if (!wraps.TryGetValue(t, out var w)) { w = new Wrapped(); wraps[t] = w; }
        // The string is compared by reference, which is cheap every frame; an equal string in a
        // new object only causes a recount. The returned list belongs to the cache and is refilled
        // by the next change, so callers must not keep or alter it.
        if (ReferenceEquals(w.Text, s) && w.Count == count && w.Width == width && w.Size == px) return w.Lines;
        w.Text = s; w.Count = count; w.Width = width; w.Size = px;
        w.Lines.Clear();
        int lineStart = 0;
        // Runs one step past the last character so that the end closes a line just as a newline
        // does. "ab\ncd" gives (0,2) and (3,2); "ab\n" gives (0,2) and an empty (3,0).
        for (int i = 0; i <= count; i++)
        {
            if (i < count && s[i] != '\n') continue;
            AddWrapped(w.Lines, s, lineStart, i - lineStart, px, width, t.Wrap, t.Bold);
            lineStart = i + 1;
        }
        if (w.Lines.Count == 0) w.Lines.Add((0, 0));
        return w.Lines;
    }

    void AddWrapped(List<(int, int)> into, string s, int start, int len, float px, float width, bool wrap, bool bold)
    {
        // Adds at least one line in every case, also for an empty string; PaintNotices divides by
        // the line count and depends on that. The half pixel tolerates rounding in the
        // measurement.
        if (!wrap || width <= 0 || text.Measure(s.AsSpan(start, len), px, bold).X <= width + 0.5f) { into.Add((start, len)); return; }
        int end = start + len, ls = start;
        while (ls < end)
        {
            int best = -1;
            // Tries each space, and finally the end, as a break and keeps the last that fits. In
            // "one two three" with room for "one two", it accepts 3 and 7 and stops at 13, giving
            // (0,7).
            for (int i = ls; i <= end; i++)
            {
                if (i < end && s[i] != ' ') continue;
                if (text.Measure(s.AsSpan(ls, i - ls), px, bold).X <= width + 0.5f) best = i;
                else break;
            }
            // Such a word is taken whole and runs over the edge, since a break at ls would not
            // move the line forward.
            if (best <= ls) { best = ls; while (best < end && s[best] != ' ') best++; } // a word longer than the line
            into.Add((ls, best - ls));
            // Spaces at the break belong to neither line, so the next one starts with a word: at 8
            // in the example above.
            ls = best;
            while (ls < end && s[ls] == ' ') ls++;
        }
    }

    // ---------------- advert overlay ----------------
    static readonly RColor Dim = new(0, 0, 0, 170);

    /// <summary>
    /// Banners are painted first and the overlay after them, so the dimming covers them too. With
    /// no overlay open, the method ends after the banners.
    /// </summary>
    public void PaintAds(AdService ads, int sw, int sh)
    {
        float k = sh / 1080f;
        for (int slot = 0; slot < 3; slot++)
        {
            if (!ads.BannerShown(slot)) continue;
            var b = AdLayout.Banner(slot, sw, sh);
            DrawRectangleRec(b, new RColor(250, 250, 246, 240));
            DrawRectangleLinesEx(b, MathF.Max(1, 2 * k), new RColor(200, 160, 40, 255));
            CentredText("Advertisement", new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2), 28 * k, new RColor(90, 90, 90, 255), true);
        }
        if (ads.Overlay == AdOverlay.None) return;
        DrawRectangle(0, 0, sw, sh, Dim);
        var card = AdLayout.Card(sw, sh);
        DrawRectangleRounded(card, 0.06f, 8, new RColor(248, 248, 250, 255));
        var header = new Rectangle(card.X, card.Y, card.Width, 120 * k);
        DrawRectangleRounded(header, 0.3f, 8, new RColor(40, 110, 220, 255));
        // Squares off the header's lower half, leaving only the top corners round.
        DrawRectangleRec(new Rectangle(header.X, header.Y + header.Height / 2, header.Width, header.Height / 2), new RColor(40, 110, 220, 255));
        bool rewarded = ads.Overlay == AdOverlay.Rewarded;
        // The quiet style changes the wording of title, message and button; layout and colours
        // stay the same.
        bool quiet = ads.Style == AdvertStyle.Quiet;
        CentredText(quiet ? "Unlocked" : rewarded ? "Rewarded video" : "Advertisement", new Vector2(card.X + card.Width / 2, header.Y + header.Height / 2), 52 * k, new RColor(255, 255, 255, 255), true);
        var mid = new Vector2(card.X + card.Width / 2, card.Y + card.Height * 0.48f);
        if (rewarded)
        {
            float left = MathF.Max(0, ads.RewardDuration - ads.OverlayTime);
            // Rounded up, so 2.1 seconds left shows 3 and the count reaches 0 only when the time
            // is over.
            int secs = (int)MathF.Ceiling(left);
            CentredText(quiet ? "It is yours!" : secs > 0 ? CountdownText(secs) : "Reward earned!", mid, 60 * k, new RColor(40, 40, 50, 255), true);
            var bar = new Rectangle(card.X + card.Width * 0.15f, card.Y + card.Height * 0.66f, card.Width * 0.7f, 26 * k);
            DrawRectangleRounded(bar, 1f, 8, new RColor(220, 222, 228, 255));
            // A duration of zero or less counts as finished, which avoids the division and shows a
            // full bar.
            float p = ads.RewardDuration > 0 ? Math.Clamp(ads.OverlayTime / ads.RewardDuration, 0, 1) : 1;
            if (p > 0) DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * p, bar.Height), 1f, 8, new RColor(60, 190, 90, 255));
        }
        else
        {
            CentredText("Your game continues in a moment", mid, 44 * k, new RColor(40, 40, 50, 255), false);
        }
        var close = AdLayout.CloseButton(sw, sh);
        bool canClose = ads.CanClose;
        // Red while closing is allowed, grey before. In the rewarded case the label stays "Skip"
        // until the reward is earned, whatever the colour.
        DrawRectangleRounded(close, 0.4f, 8, canClose ? new RColor(230, 70, 60, 255) : new RColor(170, 170, 175, 255));
        CentredText(quiet ? "Continue" : rewarded && !ads.RewardEarned ? "Skip" : "Close", new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2), 36 * k, new RColor(255, 255, 255, 255), true);
        if (canClose) CentredText("Esc / Enter", new Vector2(close.X + close.Width / 2, close.Y - 30 * k), 26 * k, new RColor(110, 110, 120, 255), false);
    }

    /// <summary>
    /// Ready-made strings, so the countdown builds no new text each frame. Ten seconds or more fall
    /// outside the table and show "Reward soon".
    /// </summary>
    static readonly string[] countdowns = { "Reward in 0 s", "Reward in 1 s", "Reward in 2 s", "Reward in 3 s", "Reward in 4 s", "Reward in 5 s", "Reward in 6 s", "Reward in 7 s", "Reward in 8 s", "Reward in 9 s" };
    static string CountdownText(int s) => s < countdowns.Length ? countdowns[s] : "Reward soon";

    void CentredText(string s, Vector2 centre, float px, RColor col, bool bold)
    {
        var size = text.Measure(s, px, bold);
        text.Draw(s, centre - size / 2, px, col, bold);
    }

    // ---------------- notices for the player ----------------
    static readonly RColor NoticeBack = new(120, 24, 24, 225);
    readonly List<(int start, int len)> noticeLines = new();

    /// <summary>The game's messages about failures, as a strip at the top of the screen, above everything.</summary>
    public void PaintNotices(IReadOnlyList<string> notices, int sw, int sh)
    {
        if (notices.Count == 0) return;
        // Text keeps at least 14 px on small screens. The usable width leaves a margin of 16 and
        // the padding on both sides: 1920 - 32 - 24 = 1864 at 1920x1080.
        float k = sh / 1080f, px = MathF.Max(14, 30 * k), pad = 12 * k, y = 16 * k, maxText = sw - 32 * k - 2 * pad;
        for (int i = 0; i < notices.Count; i++)
        {
            var s = notices[i];
            noticeLines.Clear();
            AddWrapped(noticeLines, s, 0, s.Length, px, maxText, true, false);
            float widest = 0, lineH = text.Measure("Ag", px, false).Y;
            foreach (var (start, len) in noticeLines) widest = MathF.Max(widest, text.Measure(s.AsSpan(start, len), px, false).X);
            var box = new Rectangle((sw - widest - 2 * pad) / 2, y, widest + 2 * pad, lineH * noticeLines.Count + 2 * pad);
            // Dividing by the line count keeps the corner radius roughly constant as the box grows
            // taller, because roundness is relative to the shorter side.
            DrawRectangleRounded(box, 0.3f / noticeLines.Count, 6, NoticeBack);
            for (int l = 0; l < noticeLines.Count; l++)
                text.Draw(s.AsSpan(noticeLines[l].start, noticeLines[l].len), new Vector2(box.X + pad, box.Y + pad + l * lineH), px, new RColor(255, 255, 255, 255));
            // Each box starts below the one before it, so the first notice stays on top.
            y += box.Height + 8 * k;
        }
    }

    // ---------------- frame-time overlay ----------------
    readonly char[] line = new char[96];

    /// <summary>
    /// Room for two rows of 18 px text, the lower one starting 30 down and ending at 48.
    /// </summary>
    public const int StatsWidth = 470, StatsHeight = 58;

    /// <summary>
    /// Both rows are put together in reused character arrays, so the overlay adds no strings to the
    /// allocation figure it shows. n and m count the characters in use; anything after them is left
    /// over from earlier frames and is not drawn.
    /// </summary>
    public void PaintStats(FrameStats stats, int drawCalls, int chunks, int x = 8, int y = 8)
    {
        int n = 0;
        n = Append(line, n, "FPS "); n = AppendInt(line, n, (int)MathF.Round(stats.Fps));
        n = Append(line, n, "   frame "); n = AppendFixed(line, n, stats.MeanMs);
        n = Append(line, n, " ms   p95 "); n = AppendFixed(line, n, stats.P95Ms);
        n = Append(line, n, " ms");
        int m = 0;
        var line2 = this.line2;
        m = Append(line2, m, "draws "); m = AppendInt(line2, m, drawCalls);
        m = Append(line2, m, "   chunks "); m = AppendInt(line2, m, chunks);
        // Capped before the cast, so a huge figure shows as int.MaxValue and not as a wrapped
        // number.
        m = Append(line2, m, "   alloc/frame "); m = AppendInt(line2, m, (int)Math.Min(int.MaxValue, stats.AllocPerFrame));
        m = Append(line2, m, " B");
        DrawRectangle(x, y, StatsWidth, StatsHeight, new RColor(0, 0, 0, 160));
        text.Draw(line.AsSpan(0, n), new Vector2(x + 8, y + 6), 18, new RColor(140, 255, 140, 255));
        text.Draw(line2.AsSpan(0, m), new Vector2(x + 8, y + 30), 18, new RColor(200, 220, 255, 255));
    }
    readonly char[] line2 = new char[96];

    /// <summary>
    /// The Append helpers write at n and return the new length, which the caller must pass on. Text
    /// that does not fit is cut off at the end of the array.
    /// </summary>
    static int Append(char[] b, int n, string s) { for (int i = 0; i < s.Length && n < b.Length; i++) b[n++] = s[i]; return n; }
    static int AppendInt(char[] b, int n, int v)
    {
        if (v < 0) { if (n < b.Length) b[n++] = '-'; v = -v; }
        Span<char> tmp = stackalloc char[12];
        int k = 0;
        // Digits come out last first and are copied back in reverse. The do loop runs once even
        // for 0, so zero prints as "0"; twelve places are enough for the ten digits of an int.
        do { tmp[k++] = (char)('0' + v % 10); v /= 10; } while (v > 0 && k < tmp.Length);
        while (k > 0 && n < b.Length) b[n++] = tmp[--k];
        return n;
    }
    static int AppendFixed(char[] b, int n, float v)
    {
        // Rounds once to whole tenths and splits them, so the carry is right: 16.66 becomes 167
        // and prints "16.7", 9.96 becomes 100 and prints "10.0".
        int tenths = (int)MathF.Round(v * 10);
        n = AppendInt(b, n, tenths / 10);
        if (n < b.Length) b[n++] = '.';
        if (n < b.Length) b[n++] = (char)('0' + Math.Abs(tenths % 10));
        return n;
    }
}

/// <summary>Where the advert overlay's parts are on the screen (shared by painting and click handling).</summary>
public static class AdLayout
{
    /// <summary>
    /// Slot 0 is centred at the bottom, slot 1 at the top, and others sit in the bottom right
    /// corner. Sizes follow the screen height alone: 728x90 or 320x250 at 1080.
    /// </summary>
    public static Rectangle Banner(int slot, int sw, int sh)
    {
        float k = sh / 1080f, w = 728 * k, h = 90 * k;
        return slot switch
        {
            0 => new Rectangle((sw - w) / 2, sh - h, w, h),
            1 => new Rectangle((sw - w) / 2, 0, w, h),
            _ => new Rectangle(sw - 320 * k, sh - 250 * k, 320 * k, 250 * k),
        };
    }

    public static Rectangle Card(int sw, int sh)
    {
        // The height limits the width on wide screens: 1920x1080 gives min(1536, 1188) = 1188 by
        // 756. On an upright 1080x1920 screen the 80 percent applies, giving 864.
        float w = MathF.Min(sw * 0.8f, sh * 1.1f), h = sh * 0.7f;
        return new Rectangle((sw - w) / 2, (sh - h) / 2, w, h);
    }

    public static Rectangle CloseButton(int sw, int sh)
    {
        // Placed from the card, so it follows any change there. At 1920x1080 the card ends at 918,
        // which puts the 240x84 button at X 840, Y 794.
        var c = Card(sw, sh);
        float k = sh / 1080f, w = 240 * k, h = 84 * k;
        return new Rectangle(c.X + (c.Width - w) / 2, c.Y + c.Height - h - 40 * k, w, h);
    }
}
