/*
 * Carries the driver's limits from GraphicsManager.GetGPULimits, which fills each field by name
 * from the player's Gpu.Limits, to the GPU report that logs them; the sequential layout keeps the
 * fields in memory in declaration order.
 */
#pragma warning disable IDE1006 // the fields keep the native record's names

using System.Runtime.InteropServices;

namespace Orvik;

/// <summary>The graphics driver's limits, 13 signed 32-bit integers in this order.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct GPULimits
{
    public int highPrecisionBits;
    public int mediumPrecisionBits;
    public int lowPrecisionBits;
    public int maxFragmentTextureUnits;
    public int maxVertexTextureUnits;
    public int maxCombinedTextureUnits;
    public int maxTextureSize;
    public int maxCubeMapSize;
    public int maxRenderBufferSize;
    public int maxFragmentUniforms;
    public int maxVertexUniforms;
    public int maxVaryings;
    public int maxVertexAttribs;
}
