/*
 * Queries the GL driver through direct calls into the system library and packs the answers into
 * one GpuFacts. Read drives it: strings come through Text, single numbers through Integer, and
 * shader float precision through Precision, which looks up its entry point at run time and keeps
 * it in a static field. A missing library or import makes the whole result null, while a missing
 * precision entry point only turns those limits into zero.
 */
using System.Runtime.InteropServices;
using Tidepool.Engine.Render;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// Reads what the GL driver of the open window says about itself: vendor, renderer, version and limits. Needs the
/// window's GL context current on the calling thread (the main thread while the window is open).
/// </summary>
internal static partial class GlDriverFacts
{
    private const string GlLibrary = "libGL.so.1";

    private const uint GL_VENDOR = 0x1F00;
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;
    private const uint GL_MAX_TEXTURE_SIZE = 0x0D33;
    private const uint GL_MAX_CUBE_MAP_TEXTURE_SIZE = 0x851C;
    private const uint GL_MAX_RENDERBUFFER_SIZE = 0x84E8;
    private const uint GL_MAX_TEXTURE_IMAGE_UNITS = 0x8872;
    private const uint GL_MAX_VERTEX_TEXTURE_IMAGE_UNITS = 0x8B4C;
    private const uint GL_MAX_COMBINED_TEXTURE_IMAGE_UNITS = 0x8B4D;
    private const uint GL_MAX_FRAGMENT_UNIFORM_VECTORS = 0x8DFD;
    private const uint GL_MAX_VERTEX_UNIFORM_VECTORS = 0x8DFB;
    private const uint GL_MAX_VARYING_VECTORS = 0x8DFC;
    private const uint GL_MAX_VERTEX_ATTRIBS = 0x8869;
    private const uint GL_MAX_DRAW_BUFFERS = 0x8824;
    private const uint GL_FRAGMENT_SHADER = 0x8B30;
    private const uint GL_LOW_FLOAT = 0x8DF0;
    private const uint GL_MEDIUM_FLOAT = 0x8DF1;
    private const uint GL_HIGH_FLOAT = 0x8DF2;

    /// <summary>
    /// Null until a lookup succeeds; a failed lookup is not remembered, so the next Precision call
    /// asks again.
    /// </summary>
    private static unsafe delegate* unmanaged<uint, uint, int*, int*, void> s_precisionFormat;

    /// <summary>The driver's facts; null when the GL library cannot be reached.</summary>
    public static GpuFacts? Read()
    {
        try
        {
            // Read once because the shader level and compute support both derive from it: "4.5"
            // gives 45 and passes the 43 threshold, "4.1" gives 41 and does not.
            var version = Text(GL_VERSION);
            return new GpuFacts
            {
                Name = Text(GL_RENDERER),
                Vendor = Text(GL_VENDOR),
                Version = "OpenGL " + version,
                ShaderLevel = ShaderLevelOf(version),
                RenderTargetCount = Integer(GL_MAX_DRAW_BUFFERS),
                SupportsComputeShaders = ShaderLevelOf(version) >= 43,
                Limits = new GpuLimits(
                    Precision(GL_HIGH_FLOAT), Precision(GL_MEDIUM_FLOAT), Precision(GL_LOW_FLOAT),
                    Integer(GL_MAX_TEXTURE_IMAGE_UNITS), Integer(GL_MAX_VERTEX_TEXTURE_IMAGE_UNITS), Integer(GL_MAX_COMBINED_TEXTURE_IMAGE_UNITS),
                    Integer(GL_MAX_TEXTURE_SIZE), Integer(GL_MAX_CUBE_MAP_TEXTURE_SIZE), Integer(GL_MAX_RENDERBUFFER_SIZE),
                    Integer(GL_MAX_FRAGMENT_UNIFORM_VECTORS), Integer(GL_MAX_VERTEX_UNIFORM_VECTORS), Integer(GL_MAX_VARYING_VECTORS),
                    Integer(GL_MAX_VERTEX_ATTRIBS)),
            };
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // Imports bind when first called, so a missing library or export surfaces inside the
            // try; other exceptions pass to the caller.
            return null;
        }
    }

    /// <summary>"4.5 (Core Profile) Mesa 22.3.6" gives 45.</summary>
    private static int ShaderLevelOf(string version) =>
        version.Length >= 3 && char.IsAsciiDigit(version[0]) && version[1] == '.' && char.IsAsciiDigit(version[2])
            ? ((version[0] - '0') * 10) + (version[2] - '0')
            : 0;

    /// <summary>
    /// A null pointer becomes an empty string, which ShaderLevelOf maps to 0, leaving compute
    /// shaders unsupported.
    /// </summary>
    private static string Text(uint name) => Marshal.PtrToStringUTF8(glGetString(name)) ?? "";

    private static unsafe int Integer(uint name)
    {
        // Stays zero if the driver rejects the name, because a failed query writes nothing.
        int value = 0;
        glGetIntegerv(name, &value);
        return value;
    }

    /// <summary>Bits of precision of fragment floats of that kind, through the driver's entry point when it has one.</summary>
    private static unsafe int Precision(uint kind)
    {
        if (s_precisionFormat == null)
        {
            s_precisionFormat = (delegate* unmanaged<uint, uint, int*, int*, void>)glXGetProcAddress("glGetShaderPrecisionFormat"u8);
        }
        if (s_precisionFormat == null)
        {
            return 0;
        }
        // The driver writes two range exponents here, so both ints are needed even though only the
        // precision is returned.
        int* range = stackalloc int[2];
        int precision = 0;
        s_precisionFormat(GL_FRAGMENT_SHADER, kind, range, &precision);
        return precision;
    }

    private static unsafe nint glXGetProcAddress(ReadOnlySpan<byte> name)
    {
        // Pins the name for the call. The native side reads up to a zero byte and gets no length;
        // a u8 literal has one just past its end, but other spans must supply their own.
        fixed (byte* text = name)
        {
            return glXGetProcAddressARB(text);
        }
    }

    [LibraryImport(GlLibrary)]
    private static partial nint glGetString(uint name);

    [LibraryImport(GlLibrary)]
    private static unsafe partial void glGetIntegerv(uint name, int* data);

    [LibraryImport(GlLibrary)]
    private static unsafe partial nint glXGetProcAddressARB(byte* name);
}
