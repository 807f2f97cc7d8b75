/*
 * Adds the parts of UI drawing that plain textured quads cannot do. DrawShaded sends one quad
 * through the image shader for rounded, elliptical, pixelated or grey output, and reports false so
 * that callers can fall back. SetStencilMask uses the same path to print a mask's shape into the
 * stencil, then lets later quads pass only where the value matches. WorldDepth gives a world
 * graphic's depth, and BeginDepth and EndDepth must bracket its drawing. Each state change first
 * draws rlgl's pending batch, so queued quads keep the state they were meant for.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Raylib_cs;
using Image = Hushfire.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Hushfire.Engine.Desktop;

// Shaped and pixelated images, masks through the stencil, and world canvases at their depth.
internal sealed partial class UiRenderer
{
    /// <summary>
    /// The mask whose shape the stencil now holds, or null while the stencil test is off; Draw
    /// resets it at its start and ends masking at its end.
    /// </summary>
    Mask? stencilMask;

    /// <summary>Rounded corners, circles, pixel blocks and grey in one image shader.</summary>
    const string ImageFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 srcRect;    // the sprite's part of the texture: corner and size in texture coordinates
        uniform vec2 size;       // the drawn size in pixels
        uniform float radius;    // corner radius in pixels; below 0 an ellipse filling the rect
        uniform float pixelate;  // block size in pixels; 0 draws smoothly
        uniform float grey;
        uniform float alphaCut;  // above 0: pixels under this alpha are dropped (masks)
        out vec4 finalColor;
        void main()
        {
            vec2 local = (fragTexCoord - srcRect.xy) / srcRect.zw;
            vec2 sampleAt = local;
            if (pixelate > 0.5)
            {
                vec2 cells = max(floor(size / pixelate), vec2(1.0));
                sampleAt = (floor(local * cells) + 0.5) / cells;
            }
            vec4 c = texture(texture0, srcRect.xy + sampleAt * srcRect.zw) * fragColor;
            vec2 p = (local - 0.5) * size;
            float cover = 1.0;
            if (radius < 0.0)
            {
                vec2 q = p / max(size * 0.5, vec2(1.0));
                cover = clamp((1.0 - length(q)) * min(size.x, size.y) * 0.5 + 0.5, 0.0, 1.0);
            }
            else if (radius > 0.0)
            {
                vec2 q = abs(p) - (size * 0.5 - radius);
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
                cover = clamp(0.5 - d, 0.0, 1.0);
            }
            c.a *= cover;
            c.rgb = mix(c.rgb, vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114))), grey);
            if (alphaCut > 0.0 && c.a < alphaCut) discard;
            finalColor = c;
        }
        """;

    GpuProgram? ImageProgram => gpu.Builtin("ui-image", () => (BuiltinShaders.Version(BuiltinShaders.BlitVertex), BuiltinShaders.Version(ImageFragment)));

    static bool NeedsImageShader(Image image) => image.Shape != ImageShape.Rectangle || image.Pixelate > 0;

    /// <summary>Masks that cut by more than their rectangle: a shape, a sprite's alpha, or the outside.</summary>
    static bool NeedsStencil(Mask mask) =>
        mask.Inverse || mask.Graphic is Image { Shape: not ImageShape.Rectangle } || mask.Graphic is Image { Sprite: not null };

    /// <summary>Draws a texture part through the image shader; false when the shader is unavailable.</summary>
    bool DrawShaded(Graphic g, Rect rect, RlTexture tex, Rectangle src, RlColor tint, float alphaCut)
    {
        if (ImageProgram is not { } p || tex.Width <= 0 || tex.Height <= 0) return false;
        var image = g as Image;
        // The corner radius is held to half the shorter side: 30 on a 100 by 40 rect becomes 20,
        // giving fully round ends.
        float radius = image?.Shape switch
        {
            ImageShape.Circle => -1f,
            ImageShape.RoundedRectangle => Math.Min(image.CornerRadius, Math.Min(rect.Width, rect.Height) * 0.5f),
            _ => 0f,
        };
        // Quads already waiting are drawn first, so the new uniforms touch only this one.
        Rlgl.DrawRenderBatchActive();
        // a negative height flips the part (render textures); its texture coordinates still run upwards from Y
        p.Set("srcRect", new Vector4(src.X / tex.Width, src.Y / tex.Height, src.Width / tex.Width, MathF.Abs(src.Height) / tex.Height));
        p.Set("size", new Vector2(rect.Width, rect.Height));
        p.Set("radius", radius);
        p.Set("pixelate", Math.Max(0f, g.Pixelate));
        // A mask pass needs only alpha, so grey is left out when alphaCut is set.
        p.Set("grey", alphaCut > 0 ? 0f : g.GreyAmount);
        p.Set("alphaCut", alphaCut);
        Raylib.BeginShaderMode(p.Shader);
        Raylib.DrawTexturePro(tex, src, ToWindow(rect), Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
        return true;
    }

    /// <summary>Draws what follows inside (or, inverted, outside) a mask's shape; null ends masking.</summary>
    void SetStencilMask(Mask? mask)
    {
        // Consecutive items under the same mask reuse the stencil as it stands, without a clear or
        // a redraw.
        if (mask == stencilMask) return;
        Rlgl.DrawRenderBatchActive();
        try
        {
            if (mask is null)
            {
                Stencil.glDisable(Stencil.Test);
                stencilMask = null;
                return;
            }
            Stencil.glEnable(Stencil.Test);
            Stencil.glStencilMask(0xFF);
            Stencil.glClearStencil(0);
            // a clear obeys the scissor: clear it all
            if (scissor != null) Rlgl.DisableScissorTest();
            Stencil.glClear(Stencil.BufferBit);
            if (scissor != null) Rlgl.EnableScissorTest();
            // The shape must mark the stencil without showing on screen, so colour writes stay off
            // until its batch has been drawn.
            Stencil.glColorMask(0, 0, 0, 0);
            Stencil.glStencilFunc(Stencil.Always, 1, 0xFF);
            // Every pixel of the shape that is not discarded stores the reference value 1; the
            // rest keep the cleared 0.
            Stencil.glStencilOp(Stencil.Keep, Stencil.Keep, Stencil.Replace);
            DrawMaskShape(mask);
            // The shape has to reach GL here, before colour writes return and the test changes, or
            // it would appear as a white picture.
            Rlgl.DrawRenderBatchActive();
            Stencil.glColorMask(1, 1, 1, 1);
            // Children pass where the stencil is 1, or where it is not 1 for an inverse mask; Keep
            // then leaves the shape intact for the following items.
            Stencil.glStencilFunc(mask.Inverse ? Stencil.NotEqual : Stencil.Equal, 1, 0xFF);
            Stencil.glStencilOp(Stencil.Keep, Stencil.Keep, Stencil.Keep);
            stencilMask = mask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the GL library the item is drawn unmasked, and the next masked item tries
            // again.
            stencilMask = null;
        }
    }

    void DrawMaskShape(Mask mask)
    {
        var g = mask.Graphic!;
        var rect = ScreenRect(g);
        if (g is Image image)
        {
            // The mask follows the area the image really draws in when that differs from its full
            // rect.
            rect = image.GetDrawRect() == image.RectTransform.Rect ? rect : ShapeRect(image, rect);
            var (tex, src, _) = SpriteSource(image.Sprite);
            // Pixels under half alpha are discarded and so never mark the stencil. If the shader
            // is unavailable, or the graphic is not an image, the whole rectangle masks.
            if (DrawShaded(image, rect, tex, src, RlColor.White, 0.5f)) return;
        }
        Raylib.DrawRectangleRec(ToWindow(rect), RlColor.White);
    }

    static Rect ShapeRect(Image image, Rect screen)
    {
        var local = image.GetDrawRect();
        var full = image.RectTransform.Rect;
        // Local units become screen pixels by the ratio of the two sizes; an empty side uses 1 to
        // avoid dividing by zero.
        float sx = full.Width > 0 ? screen.Width / full.Width : 1, sy = full.Height > 0 ? screen.Height / full.Height : 1;
        return new Rect(screen.X + (local.X - full.X) * sx, screen.Y + (local.Y - full.Y) * sy, local.Width * sx, local.Height * sy);
    }

    /// <summary>The window depth (0 near, 1 far) of a world-canvas graphic's centre as its camera sees it.</summary>
    float WorldDepth(UIDrawItem item)
    {
        var cam = item.Canvas.RootCanvas.WorldCamera is { } wc && wc.IsAlive() ? wc : Camera.Main;
        // A negative depth tells Draw to leave the depth test off.
        if (cam is null) return -1f;
        item.Graphic.RectTransform.GetWorldCorners(corners);
        // Opposite corners average to the centre, and that one depth serves the whole graphic.
        var centre = (corners[0] + corners[2]) * 0.5f;
        var clip = Vector4.Transform(new Vector4(centre, 1f), cam.ViewProjectionMatrix);
        if (clip.W <= 1e-5f) return -1f;
        // Clip depth runs from -1 to 1 after the division and window depth from 0 to 1: 0.5
        // becomes 0.75.
        return Math.Clamp(clip.Z / clip.W * 0.5f + 0.5f, 0f, 1f);
    }

    // the UI's quads lie at the far plane (z = -1 in Raylib's 2D projection): move them to the depth
    static void BeginDepth(float depth)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // The graphic is tested against the scene but writes no depth, so it cannot hide UI drawn
        // after it.
        Rlgl.DisableDepthMask();
        Rlgl.PushMatrix();
        // A depth of 0.25 moves the quads by 0.75, from z = -1 to z = -0.25, a quarter of the way
        // to the far plane.
        Rlgl.Translatef(0, 0, 1f - depth);
    }

    static void EndDepth()
    {
        Rlgl.PopMatrix();
        // The batch is drawn while the depth test is still on; disabling it first would put these
        // quads over everything.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }
}
