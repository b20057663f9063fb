/*
 * Writes the device and GPU details to the system log as one line per value, for reading a
 * player's log later. OnStart runs WriteSystemReport and then WriteGpuReport, after the frame rate
 * is applied. The first reads the player's Application and Gpu objects directly, while the second
 * goes through GetGPULimits. Both only read and log, so no quality setting depends on them.
 */
using System.Runtime.InteropServices;
using Tidepool.Engine.Device;

namespace Orvik;

public partial class GraphicsManager
{
    private void WriteSystemReport()
    {
        var application = Player.Application;
        var gpu = Player.Gpu;
        var log = Log.System;
        log.Info("System Info:");
        log.Info("SystemInfo - Device Name: {0}", application.DeviceModel);
        log.Info("SystemInfo - Device Model: {0}", application.DeviceModel);
        log.Info("SystemInfo - OS: {0}", OperatingSystemName());
        // This is the architecture of the running process, not a processor model: a 32-bit build
        // on a 64-bit ARM chip logs Arm, not Arm64.
        log.Info("SystemInfo - CPU Type: {0}", RuntimeInformation.ProcessArchitecture);
        log.Info("SystemInfo - CPU Cores: {0}", Environment.ProcessorCount);
        log.Info("SystemInfo - System Memory: {0}", application.SystemMemoryMb);
        log.Info("SystemInfo - Screen Resolution: {0}x{1}", application.ScreenWidth, application.ScreenHeight);
        // UpdateQualitySettings derives the tier from this same density: 0 or at least 180 gives
        // Medium, and 1 to 179 gives Low.
        log.Info("SystemInfo - Screen DPI: {0}", application.ScreenDpi);
        log.Info("SystemInfo - GPU ID: {0}", gpu.DeviceId);
        log.Info("SystemInfo - GPU Name: {0}", gpu.Name);
        log.Info("SystemInfo - GPU Vendor: {0}", gpu.Vendor);
        log.Info("SystemInfo - GPU Memory: {0}", gpu.MemoryMb);
        log.Info("SystemInfo - GPU Shader Level: {0}", gpu.ShaderLevel);
        log.Info("SystemInfo - GPU NPOT Support: {0}", gpu.NpotSupport);
        log.Info("SystemInfo - Graphics API: {0}", gpu.Version);
        log.Info("SystemInfo - Graphics Supported Render Target Count: {0}", gpu.RenderTargetCount);
        log.Info("SystemInfo - Graphics Supports 3D Textures: {0}", gpu.Supports3DTextures);
        log.Info("SystemInfo - Graphics Supports Compute Shaders: {0}", gpu.SupportsComputeShaders);
        // Logs the render-texture flag, the one ScreenEffectsMgr checks in OnCreate before
        // disabling itself.
        log.Info("SystemInfo - Graphics Supports Image Effects: {0}", gpu.SupportsRenderTextures);
        log.Info("SystemInfo - Graphics Supports Render To Cubemap: {0}", gpu.SupportsRenderToCubemap);
        log.Info("SystemInfo - Graphics Supports Shadows: {0}", gpu.SupportsShadows);
        log.Info("SystemInfo - Graphics Supports Sparse Textures: {0}", gpu.SupportsSparseTextures);
        log.Info("SystemInfo - Graphics RenderTextureFormat.ARGBHalf: {0}", gpu.SupportsHalfFloatRenderTextures);
        // Derived from the version text logged above as Graphics API; the match is case-sensitive
        // and only at the start, so "Metal 3" gives True and "OpenGL ES 3.2" gives False.
        log.Info("SystemInfo - Graphics Metal Support: {0}", gpu.Version.StartsWith("Metal", StringComparison.Ordinal));
    }

    private void WriteGpuReport()
    {
        // One copy is taken up front, so all the lines below describe the same reading of the
        // limits.
        var limits = GetGPULimits();
        var log = Log.System;
        log.Info("GPU Limits:");
        log.Info("GPU - Fragment High Precision: {0}", limits.highPrecisionBits);
        log.Info("GPU - Fragment Medium Precision: {0}", limits.mediumPrecisionBits);
        log.Info("GPU - Fragment Low Precision: {0}", limits.lowPrecisionBits);
        log.Info("GPU - Fragment Max Texture Units: {0}", limits.maxFragmentTextureUnits);
        log.Info("GPU - Vertex Max Texture Units: {0}", limits.maxVertexTextureUnits);
        log.Info("GPU - Combined Max Texture Units: {0}", limits.maxCombinedTextureUnits);
        log.Info("GPU - Max Texture Size: {0}", limits.maxTextureSize);
        log.Info("GPU - Max Cube-Map Texture Size: {0}", limits.maxCubeMapSize);
        log.Info("GPU - Max Renderbuffer Size: {0}", limits.maxRenderBufferSize);
        log.Info("GPU - Fragment Max Uniform Vectors: {0}", limits.maxFragmentUniforms);
        log.Info("GPU - Vertex Max Uniform Vectors: {0}", limits.maxVertexUniforms);
        log.Info("GPU - Max Varying Vectors: {0}", limits.maxVaryings);
        log.Info("GPU - Vertex Max Attribs: {0}", limits.maxVertexAttribs);
    }

    /// <summary>
    /// Android gets its API level in the text, so level 30 reads "Android OS API-30"; another
    /// platform is logged by its enum name.
    /// </summary>
    private string OperatingSystemName()
    {
        var application = Player.Application;
        return application.Platform == DevicePlatform.Android ? $"Android OS API-{application.AndroidApiLevel}" : application.Platform.ToString();
    }
}
