using System.Runtime.InteropServices;

namespace Quarn.Desktop.Window;

/// <summary>The few GL entry points the host needs beyond what Skia loads itself.</summary>
internal static unsafe class GlNative
{
    private const int GL_FRAMEBUFFER = 0x8D40;
    private const int GL_STENCIL = 0x1802;
    private const int GL_FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE = 0x2217;
    private const int GL_SAMPLES = 0x80A9;
    private const int GL_STENCIL_BITS = 0x0D57;
    private const int GL_NO_ERROR = 0;
    public const uint GL_RGBA8 = 0x8058;

    private static readonly Lazy<nint> s_libGl = new(() => Load("libGL.so.1", "libGL.so", "opengl32.dll"));
    private static readonly Lazy<nint> s_libEgl = new(() => Load("libEGL.so.1", "libEGL.so"));

    private static nint Load(params string[] names)
    {
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out var h)) return h;
        return 0;
    }

    /// <summary>Looks a GL function up in the current context's library; 0 when not found.</summary>
    public static nint GetProc(string name)
    {
        var gl = s_libGl.Value;
        if (gl != 0)
        {
            if (NativeLibrary.TryGetExport(gl, name, out var direct)) return direct;
            if (NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx))
            {
                var p = CallGetProc(glx, name);
                if (p != 0) return p;
            }
        }
        var egl = s_libEgl.Value;
        if (egl != 0 && NativeLibrary.TryGetExport(egl, "eglGetProcAddress", out var eglGet))
            return CallGetProc(eglGet, name);
        return 0;
    }

    private static nint CallGetProc(nint getter, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes)
            return ((delegate* unmanaged<byte*, nint>)getter)(b);
    }

    /// <summary>Stencil bits and sample count of the window's default framebuffer (8 and 0 when they cannot be read).</summary>
    public static (int Stencil, int Samples) DefaultFramebufferFormat()
    {
        int stencil = 8, samples = 0;
        var getIntegerv = GetProc("glGetIntegerv");
        var getError = GetProc("glGetError");
        var getAttachment = GetProc("glGetFramebufferAttachmentParameteriv");
        var bindFramebuffer = GetProc("glBindFramebuffer");
        if (getIntegerv == 0 || getError == 0) return (stencil, samples);

        var err = (delegate* unmanaged<int>)getError;
        while (err() != GL_NO_ERROR) { }
        int value = 0;
        if (bindFramebuffer != 0) ((delegate* unmanaged<int, uint, void>)bindFramebuffer)(GL_FRAMEBUFFER, 0);
        ((delegate* unmanaged<int, int*, void>)getIntegerv)(GL_SAMPLES, &value);
        if (err() == GL_NO_ERROR) samples = value;

        // Core profiles answer through the attachment query; compatibility ones also through GL_STENCIL_BITS.
        value = -1;
        if (getAttachment != 0)
        {
            ((delegate* unmanaged<int, int, int, int*, void>)getAttachment)(GL_FRAMEBUFFER, GL_STENCIL, GL_FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE, &value);
            if (err() != GL_NO_ERROR) value = -1;
        }
        if (value < 0)
        {
            value = -1;
            ((delegate* unmanaged<int, int*, void>)getIntegerv)(GL_STENCIL_BITS, &value);
            if (err() != GL_NO_ERROR) value = -1;
        }
        if (value >= 0) stencil = value;
        return (stencil, samples);
    }
}
