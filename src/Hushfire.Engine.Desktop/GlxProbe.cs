/*
 * Tests for an OpenGL 3.3 core context by making one on the caller's display and destroying it
 * again. CanCreateContext checks for GLX, picks a framebuffer format, looks up the creation
 * function and calls it, and each step that fails gives its own reason. During creation OnXError
 * replaces the X error handler and counts into errors, which CanCreateContext then reads. That
 * handler and the counter belong to the whole process, so two probes must not overlap.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// Asks an X display for the OpenGL 3.3 core context the window needs, before the window library
/// tries: when that fails inside it, the process dies instead of reporting the failure.
/// </summary>
static unsafe class GlxProbe
{
    const int GLX_X_RENDERABLE = 0x8012, GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_DOUBLEBUFFER = 5;
    const int GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1;
    const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libGL.so.1")] static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    [DllImport("libGL.so.1")] static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);
    [DllImport("libGL.so.1")] static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport("libGL.so.1")] static extern void glXDestroyContext(IntPtr display, IntPtr context);

    static int errors;

    /// <summary>
    /// Xlib calls this through a raw function pointer, so it must be static and can report only
    /// through a static field. Returning, instead of exiting, lets the process go on.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnXError(IntPtr display, IntPtr error)
    {
        errors++;
        return 0;
    }

    /// <summary>Whether the open display gives an OpenGL 3.3 core context; the reason when not.</summary>
    public static bool CanCreateContext(IntPtr display, out string reason)
    {
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0) { reason = "the display has no OpenGL (GLX) support"; return false; }
            // Pairs of name and value, ended by a single 0; GLX reads until that 0.
            int* wanted = stackalloc int[] { GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0 };
            var configs = glXChooseFBConfig(display, XDefaultScreen(display), wanted, out int count);
            if (configs == IntPtr.Zero || count == 0) { reason = "the display offers no OpenGL window format"; return false; }
            try
            {
                // The function is a GLX extension, so it is looked up at run time instead of
                // imported.
                var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
                if (create == null) { reason = "the OpenGL driver cannot make an OpenGL 3.3 context"; return false; }
                int* attributes = stackalloc int[]
                {
                    GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                    GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
                };
                // a refused context is an X error, which by default ends the process
                errors = 0;
                var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
                IntPtr context;
                try
                {
                    // Uses the first matching format, shares with no other context and asks for
                    // direct rendering.
                    context = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, attributes);
                    // X errors arrive late. Waiting for the server here brings them in while
                    // OnXError is still installed; the 0 keeps queued events.
                    XSync(display, 0);
                }
                finally
                {
                    XSetErrorHandler(previous);
                }
                if (context == IntPtr.Zero || errors > 0)
                {
                    // An error may be counted although a context came back, so that context still
                    // has to be destroyed.
                    if (context != IntPtr.Zero) glXDestroyContext(display, context);
                    reason = "the OpenGL driver refuses an OpenGL 3.3 core context";
                    return false;
                }
                glXDestroyContext(display, context);
            }
            finally
            {
                XFree(configs);
            }
            reason = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The libraries load at the first call into them, so a missing one shows up here and
            // becomes a reason.
            reason = $"OpenGL is not installed ({e.Message})";
            return false;
        }
    }
}
