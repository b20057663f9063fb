namespace Tidepool.Engine.Render;

/// <summary>The graphics driver's limits: shader precisions in bits and the most of each resource it allows.</summary>
public readonly record struct GpuLimits(
    int HighPrecisionBits,
    int MediumPrecisionBits,
    int LowPrecisionBits,
    int MaxFragmentTextureUnits,
    int MaxVertexTextureUnits,
    int MaxCombinedTextureUnits,
    int MaxTextureSize,
    int MaxCubeMapSize,
    int MaxRenderBufferSize,
    int MaxFragmentUniforms,
    int MaxVertexUniforms,
    int MaxVaryings,
    int MaxVertexAttribs);
