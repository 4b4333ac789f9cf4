using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases on top of the 3D picture: world-space canvases first (far to near, projected through
/// the main camera), then screen-space canvases by sorting order. Each tree is drawn depth first in child order,
/// so later siblings lie on top. Every element is drawn in its own frame (origin at its upper-left corner,
/// turned with it), so rotated and squashed elements look right.
/// </summary>
internal sealed unsafe class UiPass
{
    /// <summary>DejaVu's ascent plus descent per em: raylib sizes type by that height, the engine by the em.</summary>
    const float EmToLineHeight = TextMetrics.EmToLineHeight;

    /// <summary>
    /// Both are borrowed: RaylibRenderer creates them, hands them over here and disposes them
    /// itself.
    /// </summary>
    readonly FontSet _fonts;
    readonly TextureCache _textures;
    /// <summary>
    /// Scratch lists, refilled for each text or canvas group and kept as fields so that a frame
    /// does not allocate them anew.
    /// </summary>
    readonly List<StyledGlyph> _glyphs = new();
    readonly List<TextLine> _lines = new();
    readonly List<(Canvas canvas, float depth, int index)> _order = new();
    /// <summary>
    /// Clip rectangles of the masks now open, outermost first. Each is already cut to the one
    /// before it, so the last alone is the clip in force.
    /// </summary>
    readonly List<Rectangle> _scissors = new();
    /// <summary>
    /// Corners of the element projected last, in target pixels. The next call to Project overwrites
    /// them.
    /// </summary>
    readonly Vector2[] _corners = new Vector2[4];
    readonly List<Vector2> _poly = new();

    /// <summary>
    /// Target pixels per screen pixel. With a 1280 wide screen and a 2560 wide supersampled target,
    /// _sx is 2.
    /// </summary>
    float _sx, _sy;
    int _targetW, _targetH;
    Camera? _camera;

    /// <summary>Elements drawn in the last pass (for tests and the benchmark).</summary>
    public int LastElements { get; private set; }

    public UiPass(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(int targetW, int targetH, Camera? camera)
    {
        _targetW = targetW;
        _targetH = targetH;
        _sx = (float)targetW / Math.Max(1, Screen.Width);
        _sy = (float)targetH / Math.Max(1, Screen.Height);
        _camera = camera;
        LastElements = 0;

        // rlgl queues geometry and draws it later with whatever state is set then, so the queued
        // 3D work must go out before culling and depth testing are switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        _order.Clear();
        var all = Canvas.AllCanvases;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c.IsNested) continue;
            if (c.RenderMode == RenderMode.WorldSpace)
            {
                // Without a camera there is nothing to project a world canvas through, so it is
                // left out; overlay canvases are still drawn.
                if (camera == null) continue;
                // Depth is measured along the view direction, not as straight-line distance. A
                // canvas whose origin is not beyond the near plane is dropped with its whole tree.
                var d = Vector3.Dot(c.Transform.Position - camera.Transform.Position, camera.Transform.Forward);
                if (d <= camera.NearClip) continue;
                _order.Add((c, d, i));
            }
        }
        // World-space canvases far to near, so near health bars cover far ones.
        _order.Sort(static (a, b) => a.canvas.SortingOrder != b.canvas.SortingOrder ? a.canvas.SortingOrder.CompareTo(b.canvas.SortingOrder) : b.depth.CompareTo(a.depth));
        // SortingOrder decides first and depth only separates equal orders, so a far canvas with a
        // higher order still covers a near one.
        foreach (var (c, _, _) in _order) DrawTree(c.Transform, c, 1f, true);

        _order.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c.IsNested || c.RenderMode != RenderMode.ScreenSpaceOverlay) continue;
            _order.Add((c, 0f, i));
        }
        // List.Sort does not keep equal items in place, so the index breaks ties; otherwise
        // canvases of the same order could swap places.
        _order.Sort(static (a, b) => a.canvas.SortingOrder != b.canvas.SortingOrder ? a.canvas.SortingOrder.CompareTo(b.canvas.SortingOrder) : a.index.CompareTo(b.index));
        foreach (var (c, _, _) in _order) DrawTree(c.Transform, c, 1f, false);

        // DrawTree pairs each push with a pop, so entries can remain here only if an exception cut
        // an earlier pass short.
        if (_scissors.Count > 0) { _scissors.Clear(); Raylib.EndScissorMode(); }
        // The queued UI has to be drawn while culling is still off, hence the flush before it is
        // turned on again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }


    /// <summary>
    /// Draws one node, then its children. An inactive node hides its whole subtree. Nested
    /// canvases, which Draw skips, are reached here as ordinary nodes and use the mapping and mode
    /// of the root canvas passed along.
    /// </summary>
    void DrawTree(Transform t, Canvas canvas, float alpha, bool world)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        // Groups multiply: 0.5 inside 0.5 gives 0.25. The cut-off below is about half a step of an
        // 8-bit channel, and it ends the walk for the children too.
        if (group != null && group.Enabled) alpha *= group.Alpha;
        if (alpha <= 0.002f) return;

        var rt = t as RectTransform;
        // A node without a RectTransform, or one that fails to project, draws nothing and does not
        // clip, but its children are still visited.
        var hasFrame = rt != null && Project(rt, canvas, world);
        var mask = go.GetComponent<Mask>();
        var masking = mask != null && mask.Enabled && hasFrame;

        // Only the node's own graphics are skipped when it lies off the target, since children may
        // reach outside their parent's rect.
        if (hasFrame && OnTarget())
        {
            foreach (var comp in go.Components)
            {
                if (comp is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                // A mask with its graphic hidden still clips the children below.
                if (masking && !mask!.ShowMaskGraphic) continue;
                // The count covers elements handed on, including those DrawImage or DrawText then
                // leaves out as too transparent.
                if (g is Image img) { DrawImage(img, rt!, alpha); LastElements++; }
                else if (g is Text txt) { DrawText(txt, rt!, alpha); LastElements++; }
            }
        }

        // Must come after the node's own graphics, which the mask does not clip, and before the
        // children, whose projection overwrites _corners.
        if (masking) PushScissor();
        // Children may project differently (world canvases), so corners are recomputed per element.
        for (var i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), canvas, alpha, world);
        if (masking) PopScissor();
    }

    /// <summary>Puts the element's corners (lower-left, upper-left, upper-right, lower-right) in target pixels, y down.</summary>
    bool Project(RectTransform rt, Canvas canvas, bool world)
    {
        var wc = rt.GetWorldCorners();
        for (var i = 0; i < 4; i++)
        {
            Vector2 s;
            if (world)
            {
                var p = _camera!.WorldToScreenPoint(wc[i]);
                // One corner at or before the near plane rejects the whole element, because its
                // projected position would be unusable. _corners is then only partly updated, so
                // callers must check the result.
                if (p.Z <= _camera.NearClip) return false;
                s = new Vector2(p.X, p.Y);
            }
            else s = canvas.CanvasToScreen(wc[i]);
            // Screen y points up and target y down. With a target 1440 high and _sy at 2, a screen
            // y of 100 becomes 1440 - 200 = 1240.
            _corners[i] = new Vector2(s.X * _sx, _targetH - s.Y * _sy);
        }
        return true;
    }

    /// <summary>
    /// Tests the bounding box of the corners, so a turned element may pass although only its box
    /// touches the target.
    /// </summary>
    bool OnTarget()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in _corners)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
        }
        return maxX >= 0 && maxY >= 0 && minX <= _targetW && minY <= _targetH;
    }

    /// <summary>Sets the element's frame as the current transform and returns its size in pixels and pixels per canvas unit.</summary>
    void BeginFrame(RectTransform rt, out float w, out float h, out float k)
    {
        // Sizes are taken along the edges, so turning does not change them. Only the top edge sets
        // the angle: in perspective the element becomes a plain turned rectangle.
        var ul = _corners[1];
        var xAxis = _corners[2] - ul;
        var yAxis = _corners[0] - ul;
        w = xAxis.Length();
        h = yAxis.Length();
        var r = rt.Rect;
        var kx = r.Width > 1e-4f ? w / r.Width : 0f;
        var ky = r.Height > 1e-4f ? h / r.Height : 0f;
        // The smaller scale wins so text and corners fit: a 200 x 50 rect shown at 400 x 75 gives
        // 2 and 1.5, so k is 1.5. If one axis gives zero, the other is used.
        k = kx > 0 && ky > 0 ? MathF.Min(kx, ky) : MathF.Max(kx, ky);
        // A rect of no layout size still draws its text at the screen's scale; one scaled down to nothing (a card
        // popping in from zero) draws nothing, rather than full-size text wrapped to a zero width.
        if (k <= 0 && r.Width <= 1e-4f && r.Height <= 1e-4f) k = _sy;
        // Pushes a matrix that EndFrame pops, so each way out of a caller after this point has to
        // go through EndFrame.
        Rlgl.PushMatrix();
        Rlgl.Translatef(ul.X, ul.Y, 0);
        var angle = MathF.Atan2(xAxis.Y, xAxis.X) * Mathf.Rad2Deg;
        if (MathF.Abs(angle) > 0.01f) Rlgl.Rotatef(angle, 0, 0, 1);
    }

    static void EndFrame() => Rlgl.PopMatrix();

    void DrawImage(Image img, RectTransform rt, float alpha)
    {
        var color = img.EffectiveColor;
        color = color with { A = color.A * alpha };
        // An outline is enough to draw the image even when its fill is transparent.
        var outline = img.OutlineWidth > 0 && img.OutlineColor.A > 0;
        if (color.A <= 0.002f && !outline) return;
        BeginFrame(rt, out var w, out var h, out var k);
        var tint = RaylibSpace.ToRaylib(color);
        var radius = MathF.Min(img.CornerRadius * k, MathF.Min(w, h) / 2f);

        // A sprite replaces the plain shape; the corner radius then affects only the outline.
        if (img.Sprite is { } sprite) DrawSprite(img, sprite, w, h, tint);
        else if (color.A > 0.002f)
        {
            if (img.Type == ImageType.Filled)
            {
                var f = img.FillAmount;
                switch (img.FillMethod)
                {
                    case FillMethod.Horizontal:
                        // Origin 1 fills from the right: at width 200 and fill 0.25 the bar is 50
                        // wide and starts at 150. Other origins start at the left.
                        var fw = w * f;
                        Rounded(new Rectangle(img.FillOrigin == 1 ? w - fw : 0, 0, fw, h), radius, tint);
                        break;
                    case FillMethod.Vertical:
                        // Origin 1 grows down from the top; other origins grow up from the bottom.
                        var fh = h * f;
                        Rounded(new Rectangle(0, img.FillOrigin == 1 ? 0 : h - fh, w, fh), radius, tint);
                        break;
                    default:
                        Radial(w, h, f, img.FillOrigin, null, default, tint);
                        break;
                }
            }
            else Rounded(new Rectangle(0, 0, w, h), radius, tint);
        }

        if (outline)
        {
            var oc = img.OutlineColor;
            // The outline is at least one target pixel thick and follows the full rect, even
            // around a partly filled image.
            var thick = MathF.Max(1f, img.OutlineWidth * k);
            var rec = new Rectangle(0, 0, w, h);
            // raylib wants the radius as a share of half the shorter side: radius 10 on a side of
            // 100 gives 0.2.
            var roundness = radius <= 0.5f ? 0f : MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(w, h)));
            Raylib.DrawRectangleRoundedLinesEx(rec, roundness, Segments(radius), thick, RaylibSpace.ToRaylib(oc with { A = oc.A * alpha }));
        }
        EndFrame();
    }

    /// <summary>How far a rounded corner's chords may stray inside its arc, in pixels of the target being drawn.</summary>
    internal const float CornerError = 0.35f;

    /// <summary>
    /// Segments for a quarter circle of this radius: as few as keep every chord within <see cref="CornerError"/> of the
    /// arc (a hundred shadows and bars a frame add up on a software rasteriser), and never under 4, below which raylib
    /// picks its own count.
    /// </summary>
    internal static int Segments(float radiusPx)
    {
        if (radiusPx <= CornerError) return 4;
        var step = 2f * MathF.Acos(1f - CornerError / radiusPx);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 4, 24);
    }

    static void Rounded(Rectangle rec, float radius, RlColor tint)
    {
        if (rec.Width <= 0 || rec.Height <= 0) return;
        // Limited again because a partial fill can be narrower than the full rect: radius 20 on a
        // bar 10 wide drops to 5.
        radius = MathF.Min(radius, MathF.Min(rec.Width, rec.Height) / 2f);
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(rec, tint); return; }
        var roundness = MathF.Min(1f, 2f * radius / MathF.Min(rec.Width, rec.Height));
        Raylib.DrawRectangleRounded(rec, roundness, Segments(radius), tint);
    }

    void DrawSprite(Image img, Sprite sprite, float w, float h, RlColor tint)
    {
        var tex = _textures.Get(sprite.Texture);
        var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        var dst = new Rectangle(0, 0, w, h);
        if (img.PreserveAspect && src.Width > 0 && src.Height > 0)
        {
            // Fits the sprite inside and centres it: 64 x 32 in 100 x 100 scales by 1.5625 to 100
            // x 50, placed at y 25.
            var s = MathF.Min(w / src.Width, h / src.Height);
            var dw = src.Width * s; var dh = src.Height * s;
            dst = new Rectangle((w - dw) / 2f, (h - dh) / 2f, dw, dh);
        }
        if (img.Type == ImageType.Filled)
        {
            var f = img.FillAmount;
            if (f <= 0f) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    if (img.FillOrigin == 1)
                    {
                        // Source and destination are cut by the same share on the same side, so
                        // the picture is revealed rather than squeezed. At fill 0.25, a source 64
                        // wide keeps its last 16 pixels.
                        src = new Rectangle(src.X + src.Width * (1 - f), src.Y, src.Width * f, src.Height);
                        dst = new Rectangle(dst.X + dst.Width * (1 - f), dst.Y, dst.Width * f, dst.Height);
                    }
                    else
                    {
                        src = src with { Width = src.Width * f };
                        dst = dst with { Width = dst.Width * f };
                    }
                    break;
                case FillMethod.Vertical:
                    if (img.FillOrigin == 1)
                    {
                        src = src with { Height = src.Height * f };
                        dst = dst with { Height = dst.Height * f };
                    }
                    else
                    {
                        src = new Rectangle(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f);
                        dst = new Rectangle(dst.X, dst.Y + dst.Height * (1 - f), dst.Width, dst.Height * f);
                    }
                    break;
                default:
                    // Radial draws from (0, 0), so the frame is shifted to the sprite's own rect,
                    // which PreserveAspect may have moved.
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(dst.X, dst.Y, 0);
                    Radial(dst.Width, dst.Height, f, img.FillOrigin, tex, src, tint);
                    Rlgl.PopMatrix();
                    return;
            }
        }
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// A pie of the rect, clockwise from the origin side (0 bottom, 1 right, 2 top, 3 left): a fan from the centre to
    /// the rect's edge, with the corners inside the sweep as extra points so the edges stay straight.
    /// </summary>
    void Radial(float w, float h, float fill, int origin, Raylib_cs.Texture2D? tex, Rectangle src, RlColor tint)
    {
        if (fill <= 0f || w <= 0 || h <= 0) return;
        var hw = w / 2f; var hh = h / 2f;
        var centre = new Vector2(hw, hh);
        // Screen y points down, so increasing angles turn clockwise.
        var start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f } * Mathf.Deg2Rad;
        var sweep = MathF.Min(fill, 1f) * MathF.PI * 2f;
        _poly.Clear();
        _poly.Add(Edge(start));
        // Angles of the lower-right, lower-left, upper-left and upper-right corners, seen from the
        // centre.
        var corners = new[] { MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw), MathF.Atan2(-hh, hw) };
        var extra = new List<float>(4);
        foreach (var ca in corners)
        {
            // Brings the angle into one turn after the start. For a square filled 0.25 from the
            // bottom, the corners lie 315, 45, 135 and 225 degrees on; only 45 is inside the 90
            // degree sweep, so the pie gets the lower-left corner and two triangles.
            var rel = ca - start;
            while (rel <= 0) rel += MathF.PI * 2f;
            while (rel > MathF.PI * 2f) rel -= MathF.PI * 2f;
            if (rel < sweep) extra.Add(rel);
        }
        // The fan joins neighbouring points, so the corners must follow the sweep.
        extra.Sort();
        foreach (var rel in extra) _poly.Add(Edge(start + rel));
        _poly.Add(Edge(start + sweep));

        var texW = tex?.Width ?? 1; var texH = tex?.Height ?? 1;
        // Makes room before Begin, so the triangles do not overrun the batch.
        Rlgl.CheckRenderBatchLimit(_poly.Count * 3);
        // Without a sprite the default white texture is bound, which leaves just the tint.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < _poly.Count; i++)
        {
            Vertex(centre); Vertex(_poly[i]); Vertex(_poly[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Stretches the direction until it meets the nearer side. In a 200 x 100 rect, angle 0
            // gives 100, the middle of the right edge. The small limits avoid dividing by zero.
            var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return centre + d * t;
        }

        void Vertex(Vector2 p)
        {
            // Maps the place in the rect to the same place in the source rect, then to the 0 to 1
            // range of the whole texture.
            if (tex != null) Rlgl.TexCoord2f((src.X + p.X / w * src.Width) / texW, (src.Y + p.Y / h * src.Height) / texH);
            else Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    void DrawText(Text text, RectTransform rt, float alpha)
    {
        if (string.IsNullOrEmpty(text.Content)) return;
        var color = text.EffectiveColor;
        color = color with { A = color.A * alpha };
        if (color.A <= 0.002f) return;
        BeginFrame(rt, out var w, out var h, out var k);
        RichText.Parse(text.Content, color, text.Bold, _glyphs);

        var size = text.FontSize * k * EmToLineHeight;
        Layout(size, w, text.Wrap);
        if (text.BestFit)
        {
            var min = size * 0.25f;
            while (size > min && (_lines.Count * size > h + 0.5f || _lines.Max(l => l.Width) > w + 0.5f))
            {
                size *= 0.92f;
                Layout(size, w, text.Wrap);
            }
        }
        if (size < 1f) { EndFrame(); return; }

        var lineH = size;
        var blockH = _lines.Count * lineH;
        var (hAlign, vAlign) = Split(text.Alignment);
        var y = vAlign switch { 0 => 0f, 1 => (h - blockH) / 2f, _ => h - blockH };

        var outline = text.OutlineWidth > 0 && text.OutlineColor.A > 0;
        // The outline fades with the text: a text faded through its colour leaves no dark ghost of its outline. It is
        // drawn as eight offset copies that pile up where they overlap, so each copy gets the share of the opacity
        // that makes eight of them together as opaque as the outline itself.
        var oc = outline ? RaylibSpace.ToRaylib(text.OutlineColor with { A = OutlinePassAlpha(text.OutlineColor.A * color.A) }) : default;
        var ow = MathF.Max(0.75f, text.OutlineWidth * k);

        foreach (var line in _lines)
        {
            var x = hAlign switch { 0 => 0f, 1 => (w - line.Width) / 2f, _ => w - line.Width };
            var cx = x;
            for (var i = line.Start; i < line.End; i++)
            {
                var g = _glyphs[i];
                var f = g.Bold ? _fonts.Bold : _fonts.Regular;
                if (g.Codepoint != ' ' && g.Codepoint != '\t')
                {
                    var pos = new Vector2(cx, y);
                    if (outline)
                    {
                        for (var d = 0; d < OutlinePasses; d++)
                        {
                            var a = d * 2f * MathF.PI / OutlinePasses;
                            Raylib.DrawTextCodepoint(f.Font, g.Codepoint, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, oc);
                        }
                    }
                    Raylib.DrawTextCodepoint(f.Font, g.Codepoint, pos, size, RaylibSpace.ToRaylib(g.Color));
                }
                cx += f.Advance(g.Codepoint, size);
            }
            y += lineH;
        }
        EndFrame();
    }

    const int OutlinePasses = 8;

    /// <summary>The opacity of one outline copy such that <see cref="OutlinePasses"/> of them stacked give <paramref name="alpha"/>.</summary>
    internal static float OutlinePassAlpha(float alpha) =>
        alpha >= 1f ? 1f : alpha <= 0f ? 0f : 1f - MathF.Pow(1f - alpha, 1f / OutlinePasses);

    /// <summary>
    /// Breaks _glyphs into _lines, which hold index ranges into it. The result holds for this size
    /// only, so a size change needs another call.
    /// </summary>
    void Layout(float size, float width, bool wrap)
    {
        var fonts = _fonts;
        TextLayout.Build(_glyphs, (cp, bold) => fonts.Pick(bold).Advance(cp, size), width, wrap, _lines);
    }

    /// <summary>
    /// 0 is left or top, 1 the middle, 2 right or bottom; anything not listed counts as lower
    /// right.
    /// </summary>
    static (int h, int v) Split(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (1, 0), TextAnchor.UpperRight => (2, 0),
        TextAnchor.MiddleLeft => (0, 1), TextAnchor.MiddleCenter => (1, 1), TextAnchor.MiddleRight => (2, 1),
        TextAnchor.LowerLeft => (0, 2), TextAnchor.LowerCenter => (1, 2), _ => (2, 2),
    };

    /// <summary>
    /// A scissor cannot turn, so a rotated mask clips to its upright bounding box.
    /// </summary>
    void PushScissor()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in _corners)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
        }
        var rect = new Rectangle(minX, minY, maxX - minX, maxY - minY);
        if (_scissors.Count > 0) rect = Intersect(rect, _scissors[^1]);
        _scissors.Add(rect);
        Apply(rect);
    }

    void PopScissor()
    {
        // raylib keeps only one scissor, so the enclosing mask's rectangle has to be set again by
        // hand.
        _scissors.RemoveAt(_scissors.Count - 1);
        if (_scissors.Count > 0) Apply(_scissors[^1]);
        else Raylib.EndScissorMode();
    }

    static void Apply(Rectangle r)
    {
        // Rounds outwards so edge pixels are kept: x 10.4 with width 20.2 becomes 10 to 31, a
        // width of 21.
        var x = (int)MathF.Floor(r.X); var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X); var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width); var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give size zero, which hides everything under the inner mask:
        // 0 to 50 against 80 to 100 gives x 80 and width 0.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
