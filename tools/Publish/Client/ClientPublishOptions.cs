using System.Runtime.InteropServices;

namespace Tidepool.Publish.Client;

/// <summary>What the client publish reads and writes: the client's project and build output, and the folder to publish into.</summary>
public sealed record ClientPublishOptions
{
    /// <summary>src/Client/Client.csproj.</summary>
    public required string ProjectPath { get; init; }

    /// <summary>The client's build output (src/Client/bin/{configuration}/net10.0), whose files the stamp covers.</summary>
    public required string BuildFolder { get; init; }

    /// <summary>
    /// The configuration of the builds the game publish takes its metadata images from: a client published in
    /// another one loads other library builds, and their images no longer match.
    /// </summary>
    public required string Configuration { get; init; }

    public string RuntimeIdentifier { get; init; } = RuntimeInformation.RuntimeIdentifier;

    public required string OutputFolder { get; init; }

    /// <summary>The instruction set the precompiled code may use; null for the runtime identifier's default.</summary>
    public string? InstructionSet => LocalInstructionSet.For(RuntimeIdentifier);

    /// <summary>The publish settings apart from the project and the output folder.</summary>
    public IReadOnlyList<string> Settings =>
    [
        "-c", Configuration, "-r", RuntimeIdentifier, "--self-contained", "true",
        "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true",
        .. InstructionSet is null ? Array.Empty<string>() : [$"-p:PublishReadyToRunCrossgen2ExtraArgs=--instruction-set:{InstructionSet}"],
    ];
}
