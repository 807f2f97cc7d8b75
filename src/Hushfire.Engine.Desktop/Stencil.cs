/*
 * Reaches libGL directly for stencil, depth and colour-mask state, and builds a combined depth and
 * stencil texture for a framebuffer. The calls act at once on the GL context current on the
 * calling thread, while rlgl collects quads in a batch. A caller therefore draws the active batch
 * before changing state here, or quads queued earlier would be drawn under the new state.
 */
using System.Runtime.InteropServices;

namespace Hushfire.Engine.Desktop;

/// <summary>The OpenGL stencil and depth-state calls that rlgl does not carry (outlines and UI masks).</summary>
internal static unsafe class Stencil
{
    public const int Test = 0x0B90;
    public const uint BufferBit = 0x0400;
    /// <summary>
    /// Keep and Replace are actions for glStencilOp; the others are comparisons, which
    /// glStencilFunc and glDepthFunc both take.
    /// </summary>
    public const int Keep = 0x1E00, Replace = 0x1E01, Always = 0x0207, Equal = 0x0202, NotEqual = 0x0205, Lequal = 0x0203, Greater = 0x0204;
    const int GlTexture2D = 0x0DE1, GlDepthStencil = 0x84F9, GlDepth24Stencil8 = 0x88F0, GlUnsignedInt248 = 0x84FA;
    const int GlFramebuffer = 0x8D40, GlDepthStencilAttachment = 0x821A;
    const int GlNearest = 0x2600, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlWrapS = 0x2802, GlWrapT = 0x2803, GlClampToEdge = 0x812F;

    /// <summary>
    /// The library is looked up at the first call, not at start-up, so a system without it throws
    /// DllNotFoundException there and callers have to catch it.
    /// </summary>
    [DllImport("libGL.so.1")] static extern void glGenTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* data);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1")] static extern void glBindFramebuffer(int target, uint fbo);
    [DllImport("libGL.so.1")] static extern void glFramebufferTexture2D(int target, int attachment, int texTarget, uint texture, int level);
    [DllImport("libGL.so.1")] public static extern void glEnable(int cap);
    [DllImport("libGL.so.1")] public static extern void glDisable(int cap);
    [DllImport("libGL.so.1")] public static extern void glStencilFunc(int func, int reference, uint mask);
    /// <summary>
    /// The three actions are for a failed stencil test, a failed depth test, and both passed; a
    /// disabled depth test counts as passed.
    /// </summary>
    [DllImport("libGL.so.1")] public static extern void glStencilOp(int sfail, int dpfail, int dppass);
    [DllImport("libGL.so.1")] public static extern void glStencilMask(uint mask);
    [DllImport("libGL.so.1")] public static extern void glClearStencil(int s);
    [DllImport("libGL.so.1")] public static extern void glClear(uint mask);
    /// <summary>
    /// Each flag is a one-byte GL boolean: 0 blocks writes to that channel, 1 allows them.
    /// </summary>
    [DllImport("libGL.so.1")] public static extern void glColorMask(byte r, byte g, byte b, byte a);
    [DllImport("libGL.so.1")] public static extern void glDepthFunc(int func);
    [DllImport("libGL.so.1")] public static extern void glDepthMask(byte flag);

    /// <summary>A depth texture with a stencil, attached to a framebuffer in place of a plain depth one; 0 when GL refuses.</summary>
    public static uint CreateDepthStencil(uint fbo, int width, int height)
    {
        try
        {
            uint tex;
            glGenTextures(1, &tex);
            glBindTexture(GlTexture2D, tex);
            // Null data reserves the storage without filling it: 24 bits of depth and 8 of stencil
            // a pixel, so stencil values run from 0 to 255.
            glTexImage2D(GlTexture2D, 0, GlDepth24Stencil8, width, height, 0, GlDepthStencil, GlUnsignedInt248, null);
            glTexParameteri(GlTexture2D, GlMinFilter, GlNearest);
            glTexParameteri(GlTexture2D, GlMagFilter, GlNearest);
            glTexParameteri(GlTexture2D, GlWrapS, GlClampToEdge);
            glTexParameteri(GlTexture2D, GlWrapT, GlClampToEdge);
            glBindTexture(GlTexture2D, 0);
            // The framebuffer is left bound on return, and the caller owns the returned texture.
            glBindFramebuffer(GlFramebuffer, fbo);
            glFramebufferTexture2D(GlFramebuffer, GlDepthStencilAttachment, GlTexture2D, tex, 0);
            return tex;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Reached when the library or one of its functions cannot be found; 0 is never a
            // generated texture name, so it can serve as the failure value.
            return 0;
        }
    }

}
