using System.Runtime.InteropServices;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The few GL calls raylib has no wrapper for, taken straight from the system's GL library (already loaded for the
/// window; they are GL 1.1 entry points, exported there on every desktop). Without them the renderer does without.
/// </summary>
internal static unsafe class GlDirect
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;

    private const uint Texture2D = 0x0DE1;
    private const uint MagFilter = 0x2800;
    private const uint MinFilter = 0x2801;
    private const int Linear = 0x2601;
    private const uint CompareMode = 0x884C;
    private const uint CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const uint Renderer = 0x1F01;
    private const uint Multisample = 0x809D;
    private const uint WrapS = 0x2802;
    private const uint WrapT = 0x2803;
    private const int ClampToEdge = 0x812F;
    private const int Nearest = 0x2600;
    private const uint DepthBufferBit = 0x100;
    private const uint ColorBufferBit = 0x4000;
    private const int DepthComponent16 = 0x81A5;
    private const uint DepthComponent = 0x1902;
    private const uint UnsignedShort = 0x1403;

    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;
    private static readonly delegate* unmanaged<uint, byte*> GetString;
    private static readonly delegate* unmanaged<uint, void> Enable;
    private static readonly delegate* unmanaged<uint, void> Disable;
    private static readonly delegate* unmanaged<int, uint*, void> GenTextures;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> BlitFramebuffer;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;

    static GlDirect()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(name, out var gl)
            && NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
            && NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter)
            && NativeLibrary.TryGetExport(gl, "glGetString", out var getString)
            && NativeLibrary.TryGetExport(gl, "glEnable", out var enable)
            && NativeLibrary.TryGetExport(gl, "glDisable", out var disable))
        {
            BindTexture = (delegate* unmanaged<uint, uint, void>)bind;
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
            GetString = (delegate* unmanaged<uint, byte*>)getString;
            Enable = (delegate* unmanaged<uint, void>)enable;
            Disable = (delegate* unmanaged<uint, void>)disable;
            if (NativeLibrary.TryGetExport(gl, "glGenTextures", out var gen) && NativeLibrary.TryGetExport(gl, "glTexImage2D", out var image))
            {
                GenTextures = (delegate* unmanaged<int, uint*, void>)gen;
                TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image;
            }

            // a GL 3.0 call: exported by Linux's GL library, elsewhere asked of the GL's own lookup
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Lookup(gl, "glBlitFramebuffer");
        }
    }

    public static bool Available => TexParameteri != null;

    /// <summary>True when depth and colour can be copied between framebuffers.</summary>
    public static bool CanBlit => BlitFramebuffer != null;

    private static nint Lookup(nint gl, string name)
    {
        if (NativeLibrary.TryGetExport(gl, name, out var direct))
        {
            return direct;
        }

        var lookup = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (!NativeLibrary.TryGetExport(gl, lookup, out var getProc))
        {
            return 0;
        }

        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            var found = ((delegate* unmanaged<byte*, nint>)getProc)(p);
            // Windows answers small numbers for calls it does not have
            return found is > 3 or < -1 ? found : 0;
        }
    }

    /// <summary>
    /// Copies the depth of a rectangle (corners, lower left first) of the bound read framebuffer to one of the same
    /// size in the bound draw framebuffer; false when the call is not available.
    /// </summary>
    public static bool BlitDepth(int x0, int y0, int x1, int y1, int toX0, int toY0, int toX1, int toY1)
    {
        if (BlitFramebuffer == null)
        {
            return false;
        }

        BlitFramebuffer(x0, y0, x1, y1, toX0, toY0, toX1, toY1, DepthBufferBit, Nearest);
        return true;
    }

    /// <summary>
    /// Copies the colour of a rectangle (corners, lower left first) of the bound read framebuffer to one of the same
    /// size in the bound draw framebuffer, resolving a multisampled one; false when the call is not available.
    /// </summary>
    public static bool BlitColor(int x0, int y0, int x1, int y1)
    {
        if (BlitFramebuffer == null)
        {
            return false;
        }

        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit, Nearest);
        return true;
    }

    /// <summary>
    /// Switches a depth texture to comparing, bilinearly filtered reads: one read answers how much of its four
    /// nearest texels lie at or behind the compared depth. False when the calls are not available.
    /// </summary>
    public static bool EnableDepthCompare(uint texture)
    {
        if (!Available)
        {
            return false;
        }

        BindTexture(Texture2D, texture);
        TexParameteri(Texture2D, MagFilter, Linear);
        TexParameteri(Texture2D, MinFilter, Linear);
        TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, CompareFunc, LessOrEqual);
        BindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// A 16-bit depth texture, for a depth picture whose range 16 bits cover (raylib's own asks for the driver's
    /// default, 24 or 32 bits); 0 when the calls are not available. Raylib's texture unloading frees it.
    /// </summary>
    public static uint LoadDepthTexture16(int width, int height)
    {
        if (GenTextures == null || TexImage2D == null)
        {
            return 0;
        }

        uint id = 0;
        GenTextures(1, &id);
        if (id == 0)
        {
            return 0;
        }

        BindTexture(Texture2D, id);
        TexImage2D(Texture2D, 0, DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        TexParameteri(Texture2D, MinFilter, Nearest);
        TexParameteri(Texture2D, MagFilter, Nearest);
        TexParameteri(Texture2D, WrapS, ClampToEdge);
        TexParameteri(Texture2D, WrapT, ClampToEdge);
        BindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>The GL renderer's name, such as "llvmpipe (LLVM 15.0.6, 256 bits)"; empty when unknown.</summary>
    public static string RendererName()
    {
        if (!Available)
        {
            return string.Empty;
        }

        var name = GetString(Renderer);
        return name == null ? string.Empty : Marshal.PtrToStringUTF8((nint)name) ?? string.Empty;
    }

    /// <summary>Multisampled rasterisation on or off; the window's samples stay, resolved as they are.</summary>
    public static void SetMultisample(bool on)
    {
        if (Available)
        {
            if (on)
            {
                Enable(Multisample);
            }
            else
            {
                Disable(Multisample);
            }
        }
    }
}
