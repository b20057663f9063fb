/*
 * Defines the command line for signing and writing the code images, and runs it when chosen.
 * Create declares the options and attaches an action that first has CodePublisher write the images
 * and their config, then copies the resulting public key to the places asked for, and last prints
 * the lines a packaged client.config needs. Expected failures become one error line and the exit
 * code Failed.
 */
using System.CommandLine;
using Tidepool.Engine.Device;
using Tidepool.Publish.Code;

namespace Tidepool.Publish.Cli;

/// <summary>The "code" sub-command: writes the signed code package and metadata images with "Hotload/Hotload.config".</summary>
internal static class CodeCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var assembly = new Option<FileInfo>("--assembly")
        {
            Description = "The built GameLogic.dll; the metadata images are the client assemblies beside it.",
            Required = true,
        };
        var outFolder = new Option<DirectoryInfo>("--out")
        {
            Description = "The resource folder to write Hotload/ into.",
            Required = true,
        };
        // Each value needs its own option name: "--metadata A --metadata B" gives two names, while
        // in "--metadata A B" the B is not taken as a second value.
        var metadata = new Option<string[]>("--metadata")
        {
            Description = "A client assembly to ship as a metadata image (repeat for several; default: Orvik).",
            AllowMultipleArgumentsPerToken = false,
        };
        var keyFolder = new Option<DirectoryInfo?>("--key-folder")
        {
            Description = $"The folder of the signing key, made on first use (default: {SigningKey.DefaultFolder}).",
        };
        var resourceVersion = new Option<int>("--resource-version")
        {
            Description = "The resource version the images are signed for (the tree publish signs them again for the version it publishes).",
            DefaultValueFactory = _ => 1,
        };
        var publicKeyFile = new Option<FileInfo?>("--public-key-file")
        {
            Description = "Also write the public key (the value of Hotload.PublicKey) into this file.",
        };
        var clientConfig = new Option<FileInfo?>("--client-config")
        {
            Description = "Also set Hotload.PublicKey in this client.config (the one that goes into the application package).",
        };
        var command = new Command("code", "Writes the signed code package and metadata images and Hotload/Hotload.config into a resource folder.")
        {
            assembly, outFolder, metadata, keyFolder, resourceVersion, publicKeyFile, clientConfig,
        };
        command.SetAction(parsed =>
        {
            // Given names replace the default list and do not add to it: with only "--metadata A"
            // the list is A alone. The length pattern sends both null and an empty array to the
            // default.
            var names = parsed.GetValue(metadata) is { Length: > 0 } given ? given : CodePublishOptions.DefaultMetadataAssemblies;
            // FullName makes each path absolute, so the publisher does not depend on the current
            // folder. Without --key-folder the key comes from SigningKey.DefaultFolder, the same
            // fallback the game and tree publishes use, so that one key serves them all.
            var options = new CodePublishOptions
            {
                AssemblyPath = parsed.GetRequiredValue(assembly).FullName,
                OutputFolder = parsed.GetRequiredValue(outFolder).FullName,
                MetadataAssemblies = names,
                KeyFolder = parsed.GetValue(keyFolder)?.FullName ?? SigningKey.DefaultFolder,
                ResourceVersion = parsed.GetValue(resourceVersion),
            };
            // IOException and UnauthorizedAccessException are caught as well because the key and
            // config files are written here, outside the publisher. If one of those writes fails,
            // the command returns Failed although the images have already been written.
            try
            {
                var result = CodePublisher.Publish(options);
                // The key is known only from the publish result, so both optional files come after
                // it; a publish that throws leaves them untouched.
                if (parsed.GetValue(publicKeyFile) is { } keyFile)
                {
                    AtomicFile.WriteAllText(keyFile.FullName, result.PublicKey + "\n");
                }
                if (parsed.GetValue(clientConfig) is { } configFile)
                {
                    PublicKeyEntry.Write(configFile.FullName, result.PublicKey);
                    output.WriteLine($"set {PublicKeyEntry.Section}.{PublicKeyEntry.Key} in {configFile.FullName}");
                }
                output.WriteLine($"wrote {result.Images.Count} signed images and {result.ConfigPath}, signed with {result.KeyPath}");
                // Printed whether or not --client-config was given, so the entry can also be
                // copied by hand.
                output.WriteLine("the packaged client.config needs:");
                output.WriteLine("[Hotload]");
                output.WriteLine($"PublicKey = {result.PublicKey}");
                return PublishCommand.Ok;
            }
            catch (Exception problem) when (problem is PublishException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"publish: error: {problem.Message}");
                return PublishCommand.Failed;
            }
        });
        return command;
    }
}
