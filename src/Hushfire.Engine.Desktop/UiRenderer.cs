/*
 * Walks the UI system's draw list in order and turns each entry into Raylib calls. For each item
 * Draw settles the rectangle, scissor, stencil mask, depth and grey shader, then DrawItem picks
 * the routine for the graphic's type, and the per-item shader and depth state is undone. Clip and
 * mask are instead remembered in fields and changed only when the next item differs, so they must
 * go through SetClip and SetStencilMask. Rectangles stay in engine coordinates, Y up, until
 * ToWindow flips them with the height given to Draw. The scratch lists and corner array are shared
 * between calls, so drawing is not re-entrant.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Raylib_cs;
using ETexture2D = Hushfire.Engine.Texture2D;
using Image = Hushfire.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// Draws the UI's draw list over the finished picture: images (simple, sliced, filled, rounded and
/// circles, textured or plain, pixelated), raw images, text with rich-text runs, shadow and outline
/// effects, UI particles, clipped by rect masks and masks (a mask's shape or image alpha cuts through
/// the stencil; an inverse mask shows its children outside it), with the canvas groups' alpha and the
/// greyscale effect. World canvases are drawn flat where their camera sees them, hidden behind what
/// is nearer to that camera.
/// Engine screen points (origin bottom left) become window pixels here.
/// </summary>
internal sealed partial class UiRenderer : IDisposable
{
    readonly GpuResources gpu;
    readonly FontLibrary fonts;
    /// <summary>
    /// Textures by resource path, shared by sprites and raw images. A null result is stored too, so
    /// a path that failed to load is not tried again for each item and frame.
    /// </summary>
    readonly Dictionary<string, ETexture2D?> spriteTextures = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch polygon in unit-square coordinates, (0, 0) at the bottom left; its contents hold
    /// only from GetFillPolygon to the DrawFan that uses them.
    /// </summary>
    readonly List<Vector2> fill = new();
    readonly List<Shadow> effects = new();
    int height;
    /// <summary>
    /// The clip now in force, in engine coordinates; null means no scissor.
    /// </summary>
    Rect? scissor;

    public FontLibrary Fonts => fonts;

    public UiRenderer(GpuResources gpu, FontLibrary fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    public void Draw(int width, int height)
    {
        this.height = height;
        // The remembered state starts empty because each Draw ends with the scissor and the
        // stencil test off.
        scissor = null;
        stencilMask = null;
        // Triangles must show whichever way they wind.
        Rlgl.DisableBackfaceCulling();
        foreach (var entry in UISystem.DrawList)
        {
            if (!entry.Visible || entry.Graphic.IsDestroyed) continue;
            // The loop variable cannot be reassigned, and world items are replaced by an adjusted
            // copy below.
            var item = entry;
            float depth = -1f;
            if (item.WorldSpace)
            {
                // a world canvas shows where its camera sees it, flat on the screen at its depth
                if (Projected(item) is not { } onScreen) continue;
                depth = WorldDepth(item);
                // The item takes its projected rectangle; its clip and mask are dropped, so no
                // scissor or stencil applies to world items.
                item = item with { WorldRect = onScreen, Clip = null, ShapeMask = null };
            }
            var clip = item.Clip;
            Mask? shaped = null;
            // A mask never cuts its own graphic, and a disabled one has no effect.
            if (item.ShapeMask is { } mask && mask.IsActiveAndEnabled && mask.Graphic is { } mg && mg != item.Graphic)
            {
                if (NeedsStencil(mask)) shaped = mask;
                else if (!mask.Inverse) clip = Intersect(clip, ScreenRect(mg));
            }
            SetClip(clip);
            // An empty clip hides the item, so the costlier stencil work is skipped; a null clip
            // does not match and draws unclipped.
            if (clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            SetStencilMask(shaped);
            if (depth >= 0f) BeginDepth(depth);
            // Images that need the image shader get their grey from its own uniform, since one
            // shader mode replaces another.
            float greyAmount = item.Graphic is Image im && NeedsImageShader(im) ? 0f : item.Graphic.GreyAmount;
            var grey = greyAmount > 0 ? gpu.Builtin("ui-grey", () => (BuiltinShaders.Version(BuiltinShaders.BlitVertex), BuiltinShaders.Version(BuiltinShaders.GreyscaleFragment))) : null;
            if (grey != null)
            {
                // Quads still queued would otherwise be drawn with the new amount.
                Rlgl.DrawRenderBatchActive();
                grey.Set("amount", greyAmount);
                Raylib.BeginShaderMode(grey.Shader);
            }
            // A failing graphic is logged and the loop goes on, so the shader and depth state
            // below are still undone.
            try { DrawItem(item); }
            catch (Exception e) { Log.Exception(e, $"Drawing '{item.Graphic.Name}'"); }
            if (grey != null) Raylib.EndShaderMode();
            if (depth >= 0f) EndDepth();
        }
        SetStencilMask(null);
        SetClip(null);
        Rlgl.DrawRenderBatchActive(); // culling applies when the batch is drawn
        Rlgl.EnableBackfaceCulling();
    }

    readonly Vector3[] corners = new Vector3[4];

    /// <summary>The screen rectangle around a world-canvas graphic's corners, or null when it is behind its camera.</summary>
    Rect? Projected(UIDrawItem item)
    {
        var cam = item.Canvas.RootCanvas.WorldCamera is { } wc && wc.IsAlive() ? wc : Camera.Main;
        if (cam is null) return null;
        item.Graphic.RectTransform.GetWorldCorners(corners);
        // Starting from the opposite extremes lets the first corner set both bounds.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in corners)
        {
            var p = cam.WorldToScreenPoint(c);
            // One corner before the near plane drops the whole graphic, as points behind a camera
            // project to misleading places.
            if (p.Z < cam.NearClipPlane) return null;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMax(min, max);
    }

    static Rect ScreenRect(Graphic g)
    {
        var rt = g.RectTransform;
        var r = rt.Rect;
        var a = rt.TransformPoint(new Vector3(r.X, r.Y, 0));
        var b = rt.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        // A negative scale can swap the corners, so they are put back in order.
        return Rect.MinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    static Rect? Intersect(Rect? a, Rect b)
    {
        // Null stands for an unlimited area, so the other rectangle is the result.
        if (a is not { } r) return b;
        var min = Vector2.Max(r.Min, b.Min);
        var max = Vector2.Min(r.Max, b.Max);
        // Disjoint rectangles give an empty one, not a negative size: 0 to 10 against 20 to 30 has
        // min 20 and max 10, which is raised to 20, a width of 0.
        return Rect.MinMax(min, Vector2.Max(min, max));
    }

    void SetClip(Rect? clip)
    {
        if (clip == scissor) return;
        // Raylib's scissor modes do not nest, so the old one ends before another begins.
        if (scissor != null) Raylib.EndScissorMode();
        scissor = clip;
        if (clip is { } c)
        {
            // Raylib's scissor takes the top-left corner in window pixels
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(height - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
    }

    /// <summary>An engine screen rectangle as a Raylib rectangle (top-left corner, Y down).</summary>
    Rectangle ToWindow(Rect r) => new(r.X, height - r.YMax, r.Width, r.Height);

    /// <summary>
    /// With a height of 600, an engine Y of 150 lies 450 pixels below the window's top.
    /// </summary>
    Vector2 ToWindow(Vector2 p) => new(p.X, height - p.Y);

    void DrawItem(UIDrawItem item)
    {
        var g = item.Graphic;
        var color = item.Color;
        effects.Clear();
        g.GetEffects(effects);
        switch (g)
        {
            case Text text:
                // Effect copies are drawn first, one for each offset, so the graphic itself covers
                // them.
                foreach (var fx in effects)
                    if (fx.IsActiveAndEnabled)
                        foreach (var off in fx.Offsets) DrawText(text, item, fx.ColorFor(color), off, effectPass: true);
                DrawText(text, item, color, Vector2.Zero, effectPass: false);
                break;
            case Image image:
                foreach (var fx in effects)
                    if (fx.IsActiveAndEnabled)
                        foreach (var off in fx.Offsets) DrawImage(image, item, fx.ColorFor(color), off);
                DrawImage(image, item, color, Vector2.Zero);
                break;
            // Raw images and UI particles are drawn without effects, and a graphic of a type not
            // listed here draws nothing.
            case RawImage raw:
                DrawRaw(raw, item, color);
                break;
            case UIParticle particles:
                DrawParticles(particles, item, color);
                break;
        }
    }

    // ---- images -----------------------------------------------------------------------------

    (RlTexture tex, Rectangle src, bool any) SpriteSource(Sprite? sprite)
    {
        // One white pixel multiplied by the tint gives a plain colour; the false tells DrawImage
        // there is no sprite, hence no border to slice.
        if (sprite is null) return (gpu.White, new Rectangle(0, 0, 1, 1), false);
        Texture? t = sprite.TextureAsset;
        // A texture set directly on the sprite wins over its path.
        if (t is null && sprite.Texture is { } path)
        {
            if (!spriteTextures.TryGetValue(path, out var loaded))
            {
                loaded = Resources.Load<ETexture2D>(path);
                spriteTextures[path] = loaded;
            }
            t = loaded;
        }
        if (t is null) return (gpu.White, new Rectangle(0, 0, 1, 1), false);
        var tex = gpu.Texture(t);
        // An empty sprite rect means the whole texture. For the flip, a part at Y 10 and 30 high
        // in a texture 100 high starts 100 - 10 - 30 = 60 rows from the top.
        var r = sprite.Rect.Width > 0 && sprite.Rect.Height > 0 ? sprite.Rect : new Rect(0, 0, tex.Width, tex.Height);
        // the sprite's rect has its origin at the bottom left of the image; Raylib's at the top left
        return (tex, new Rectangle(r.X, tex.Height - r.Y - r.Height, r.Width, r.Height), true);
    }

    Rect DrawRectOnScreen(Image image, UIDrawItem item)
    {
        var local = image.GetDrawRect();
        var full = image.RectTransform.Rect;
        if (local == full) return item.WorldRect;
        // The drawn area is placed in the same proportion on screen: if 200 local units cover 100
        // pixels, an inset of 20 becomes 10.
        float sx = full.Width > 0 ? item.WorldRect.Width / full.Width : 1, sy = full.Height > 0 ? item.WorldRect.Height / full.Height : 1;
        return new Rect(item.WorldRect.X + (local.X - full.X) * sx, item.WorldRect.Y + (local.Y - full.Y) * sy, local.Width * sx, local.Height * sy);
    }

    void DrawImage(Image image, UIDrawItem item, Engine.Color color, Vector2 offset)
    {
        var rect = DrawRectOnScreen(image, item);
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0) return;
        var tint = Convert.ToRl(color);
        var (tex, src, hasSprite) = SpriteSource(image.Sprite);

        // This comes before the shader path, which would draw the whole shape. A full fill amount
        // needs no cutting and goes on as an ordinary shape.
        if (image.Shape != ImageShape.Rectangle && image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            DrawFilledShape(image, rect, tex, src, tint);
            return;
        }
        // When the shader is unavailable a shape falls back to DrawShape, in its tint alone, and a
        // pixelated rectangle is drawn smoothly below.
        if (NeedsImageShader(image) && DrawShaded(image, rect, tex, src, tint, 0f)) return;
        if (image.Shape != ImageShape.Rectangle)
        {
            DrawShape(image, rect, tint);
            return;
        }
        switch (image.Type)
        {
            case ImageType.Sliced when hasSprite && image.Sprite!.HasBorder:
            {
                var b = image.Sprite.Border;
                // The sprite's border is read in the order left, bottom, right, top, cut to whole
                // pixels.
                var n = new NPatchInfo { Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
                Raylib.DrawTextureNPatch(tex, n, ToWindow(rect), Vector2.Zero, 0f, tint);
                break;
            }
            case ImageType.Filled:
                DrawFilled(image, rect, tex, src, tint);
                break;
            default:
                Raylib.DrawTexturePro(tex, src, ToWindow(rect), Vector2.Zero, 0f, tint);
                break;
        }
    }

    void DrawShape(Image image, Rect rect, RlColor tint)
    {
        if (image.Shape == ImageShape.Circle)
        {
            var c = ToWindow(rect.Center);
            Raylib.DrawEllipse((int)c.X, (int)c.Y, rect.Width / 2f, rect.Height / 2f, tint);
            return;
        }
        // Raylib wants the radius as a share of half the shorter side: 10 on a 100 by 40 rect is
        // 20 / 40 = 0.5. The floor of 1 avoids dividing by zero.
        float roundness = Math.Clamp(image.CornerRadius * 2f / Math.Max(1f, Math.Min(rect.Width, rect.Height)), 0f, 1f);
        Raylib.DrawRectangleRounded(ToWindow(rect), roundness, 8, tint);
    }

    /// <summary>The filled part of a circle or rounded rectangle: a bar's share, a dial's sector.</summary>
    void DrawFilledShape(Image image, Rect rect, RlTexture tex, Rectangle src, RlColor tint)
    {
        int n = image.GetFillPolygon(fill);
        // Fewer than three points enclose nothing, so an empty fill draws nothing.
        if (n < 3) return;
        if (image.Shape == ImageShape.Circle && image.FillMethod == FillMethod.Radial360)
        {
            // the sector's rim on the circle: each edge of the polygon (on the square) carried out to it
            var rim = new List<Vector2>(n * 8) { fill[0] };
            // Each outer edge is cut into 8 steps, as a straight edge would not follow the circle:
            // 4 points have 2 outer edges and give 1 + 16 + 1 = 18.
            for (int i = 1; i + 1 < n; i++)
                for (int k = 0; k < 8; k++)
                    rim.Add(OnCircle(Vector2.Lerp(fill[i], fill[i + 1], k / 8f)));
            // The steps stop short of an edge's end, so the last point is added by itself.
            rim.Add(OnCircle(fill[n - 1]));
            // The list can be overwritten only now, because the loops above read from it.
            fill.Clear();
            fill.AddRange(rim);
            // The white source makes the sector a plain tinted one, without the sprite.
            DrawFan(fill.Count, rect, gpu.White, new Rectangle(0, 0, 1, 1), tint);
            return;
        }
        // bars: the shape, clipped to the filled part of its rectangle
        var min = fill[0];
        var max = fill[0];
        for (int i = 1; i < n; i++) { min = Vector2.Min(min, fill[i]); max = Vector2.Max(max, fill[i]); }
        // The polygon's bounds are scaled into the image's rectangle: points from 0 to 0.3 across
        // a rect at X 50 and 200 wide give a part from 50 to 110.
        var part = Rect.MinMax(new Vector2(rect.X + min.X * rect.Width, rect.Y + min.Y * rect.Height),
                               new Vector2(rect.X + max.X * rect.Width, rect.Y + max.Y * rect.Height));
        var previous = scissor;
        // The part is cut from the item's own clip, not put in its place, so parent masks still
        // hold.
        SetClip(Intersect(previous, part));
        // The full rectangle is passed, so the corners keep the whole shape's radius and only the
        // scissor shortens the bar.
        if (!DrawShaded(image, rect, tex, src, tint, 0f)) DrawShape(image, rect, tint);
        // The outer clip must return here, because an effect copy or the image itself may be drawn
        // next for the same item.
        SetClip(previous);
    }

    static Vector2 OnCircle(Vector2 u)
    {
        // The point is pushed along its line from the centre to a radius of 0.5: (1, 1) becomes
        // about (0.854, 0.854). The centre has no direction and is returned unchanged.
        var d = u - new Vector2(0.5f);
        float l = d.Length();
        return l < 1e-6f ? u : new Vector2(0.5f) + d * (0.5f / l);
    }

    void DrawFilled(Image image, Rect rect, RlTexture tex, Rectangle src, RlColor tint)
    {
        int n = image.GetFillPolygon(fill);
        DrawFan(n, rect, tex, src, tint);
    }

    /// <summary>A convex fan over the first <paramref name="n"/> points of <see cref="fill"/> (unit square coordinates).</summary>
    void DrawFan(int n, Rect rect, RlTexture tex, Rectangle src, RlColor tint)
    {
        if (n < 3) return;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // a convex fan from the first point (the centre of radial fills, a corner otherwise)
        for (int i = 1; i + 1 < n; i++)
        {
            FillVertex(fill[0], rect, tex, src);
            FillVertex(fill[i + 1], rect, tex, src);
            FillVertex(fill[i], rect, tex, src);
        }
        Rlgl.End();
        // The texture is released so that later shapes do not draw with it.
        Rlgl.SetTexture(0);
    }

    void FillVertex(Vector2 u, Rect rect, RlTexture tex, Rectangle src)
    {
        // Texture rows run downwards while u.Y runs upwards: u.Y = 0 reads the lower end of the
        // source part.
        Rlgl.TexCoord2f((src.X + u.X * src.Width) / tex.Width, (src.Y + (1 - u.Y) * src.Height) / tex.Height);
        var p = ToWindow(new Vector2(rect.X + u.X * rect.Width, rect.Y + u.Y * rect.Height));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawRaw(RawImage raw, UIDrawItem item, Engine.Color color)
    {
        Texture? t = raw.Texture;
        // A texture set directly wins; otherwise the path goes through the cache that sprites use.
        if (t is null && raw.TexturePath is { } path)
        {
            if (!spriteTextures.TryGetValue(path, out var loaded)) spriteTextures[path] = loaded = Resources.Load<ETexture2D>(path);
            t = loaded;
        }
        var tex = gpu.Texture(t);
        var uv = raw.UVRect;
        // render textures keep row 0 at the bottom; image files the top
        bool bottomUp = t is RenderTexture;
        // The negative height makes Raylib flip a render texture upright. For the others, a UV Y
        // of 0.25 and height of 0.5 starts at 1 - 0.25 - 0.5 = 0.25 from the top.
        var src = bottomUp
            ? new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height)
            : new Rectangle(uv.X * tex.Width, (1 - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        // Only pixelated raw images need the shader; if it is unavailable they are drawn smoothly.
        if (raw.Pixelate > 0 && DrawShaded(raw, item.WorldRect, tex, src, Convert.ToRl(color), 0f)) return;
        Raylib.DrawTexturePro(tex, src, ToWindow(item.WorldRect), Vector2.Zero, 0f, Convert.ToRl(color));
    }

    void DrawParticles(UIParticle p, UIDrawItem item, Engine.Color color)
    {
        var (tex, src, _) = SpriteSource(p.Sprite);
        foreach (var s in p.Particles)
        {
            // A particle's alpha is scaled by the group's alpha, while the item's colour gives
            // only its red, green and blue below, where its alpha is set to 1.
            var c = s.Color with { A = s.Color.A * item.GroupAlpha };
            var w = ToWindow(s.Position);
            // The origin at half the size centres the quad on the particle, and the angle changes
            // sign because window Y runs downwards.
            Raylib.DrawTexturePro(tex, src, new Rectangle(w.X, w.Y, s.Size, s.Size), new Vector2(s.Size / 2, s.Size / 2), -s.Rotation, Convert.ToRl(c * color with { A = 1 }));
        }
    }

    // ---- text -------------------------------------------------------------------------------

    void DrawText(Text text, UIDrawItem item, Engine.Color color, Vector2 offset, bool effectPass)
    {
        var layout = text.Layout;
        if (layout.Lines.Count == 0) return;
        var local = text.RectTransform.Rect;
        // Layout units are scaled to the item's rectangle, which for world canvases is the
        // projected one; a zero height borrows the horizontal scale.
        float sx = local.Width > 0 ? item.WorldRect.Width / local.Width : 1f;
        float sy = local.Height > 0 ? item.WorldRect.Height / local.Height : sx;
        bool bold = text.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = text.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        // by index: the layout's lists are arrays behind an interface, whose enumerators would be garbage
        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            for (int ri = 0; ri < line.Runs.Count; ri++)
            {
                var run = line.Runs[ri];
                if (run.Run.Text.Length == 0) continue;
                // Shadows and outlines use one colour throughout; only the final pass lets a run's
                // rich-text colour apply.
                var c = effectPass ? color : run.Run.ColorOver(color);
                if (c.A <= 0) continue;
                float size = run.Run.Size * sy;
                float lineHeight = line.Height * sy;
                // the run's top-left corner in engine screen space, then in window pixels
                var screen = new Vector2(item.WorldRect.X + (run.X - local.X) * sx + offset.X, item.WorldRect.Y + (line.Top - local.Y) * sy + offset.Y);
                var topLeft = ToWindow(screen);
                // Centres the run in its line, taking 1.2 times the size as its height: size 20 in
                // a line of 40 moves down (40 - 24) / 2 = 8 pixels. A line too short for that
                // keeps the top edge.
                topLeft.Y += Math.Max(0, (lineHeight - size * 1.2f) * 0.5f);
                fonts.Draw(run.Run.Text, topLeft, size, bold || run.Run.Bold, italic || run.Run.Italic, Convert.ToRl(c));
            }
        }
    }

    /// <summary>
    /// Only the path cache is emptied; the GPU resources and fonts were passed in and are not
    /// disposed here.
    /// </summary>
    public void Dispose() => spriteTextures.Clear();
}
