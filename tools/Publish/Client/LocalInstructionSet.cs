using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Tidepool.Publish.Client;

/// <summary>
/// The instruction set the precompiled client may use on this machine. The default precompiled code leaves out
/// every method that depends on the vector width (searching, comparing and copying spans among them), and the
/// runtime compiles those again at start; code for the machine's own level keeps them. A client published here
/// runs here: on a machine without that level the runtime ignores the precompiled code and compiles at run time.
/// </summary>
internal static class LocalInstructionSet
{
    /// <summary>"x86-64-v3" on an x64 machine with AVX2, BMI1/2, FMA and LZCNT; null (the default level) otherwise.</summary>
    public static string? For(string runtimeIdentifier) =>
        runtimeIdentifier == RuntimeInformation.RuntimeIdentifier
        && RuntimeInformation.ProcessArchitecture == Architecture.X64
        && Avx2.IsSupported && Bmi1.IsSupported && Bmi2.IsSupported && Fma.IsSupported && Lzcnt.IsSupported
            ? "x86-64-v3"
            : null;
}
