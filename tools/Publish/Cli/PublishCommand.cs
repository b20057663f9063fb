/*
 * Parses the tool's arguments, runs the chosen command and returns the process exit code. Run
 * builds one PublishCommand, whose option fields make up the root command and whose constructor
 * adds the bundles, code and game commands. Parse errors end in Run with Usage; otherwise the
 * parse result invokes either a sub-command's action or, when none is named, Execute, which
 * publishes a resource folder into a tree. Execute may then also write server lists into a
 * client.config, only after the tree publish has succeeded.
 */
using System.CommandLine;
using Tidepool.Publish.Code;
using Tidepool.Publish.Config;
using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Cli;

/// <summary>The command line: publishes a resource folder into a content-server tree and writes client.config's server lists.</summary>
internal sealed class PublishCommand
{
    /// <summary>
    /// Exit codes, shared by the sub-commands: Ok for a finished publish, Failed when the work
    /// itself failed, and Usage when the arguments were wrong and no work was begun.
    /// </summary>
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 64;

    /// <summary>
    /// The options are fields because they serve twice: the constructor registers them with the
    /// command, and Execute passes the same objects to the parse result to look up their values.
    /// </summary>
    private readonly Option<DirectoryInfo> _resources = new("--resources")
    {
        Description = "The folder of resource files to publish.",
        Required = true,
    };

    private readonly Option<DirectoryInfo> _out = new("--out")
    {
        Description = "The content-server tree to write into (earlier versions in it are kept).",
        Required = true,
    };

    private readonly Option<int> _resourceVersion = new("--resource-version")
    {
        Description = "The resource version N of this publish (1 or more, not lower than the tree's latest).",
        Required = true,
    };

    private readonly Option<string> _platform = new("--platform")
    {
        Description = "The platform folder.",
        DefaultValueFactory = _ => "Android",
    };

    private readonly Option<string> _clientVersion = new("--client-version")
    {
        Description = "The installed client version the resources are for.",
        DefaultValueFactory = _ => "1.0.0",
    };

    /// <summary>
    /// Nullable with no default here, since its fallback is another option's value; null goes on to
    /// the tree publisher as it is.
    /// </summary>
    private readonly Option<string?> _appVersion = new("--app-version")
    {
        Description = "The latest application version (default: the client version, so no application update).",
    };

    private readonly Option<string> _appUrl = new("--app-url")
    {
        Description = "Where a newer application is: store page or package address (default: none).",
        DefaultValueFactory = _ => "",
    };

    private readonly Option<bool> _forceUpdate = new("--force-update")
    {
        Description = "Mark the application update as required.",
    };

    private readonly Option<bool> _jumpBrowser = new("--jump-browser")
    {
        Description = "Open the application address in the browser or store instead of downloading it.",
    };

    /// <summary>
    /// Worded the opposite way to the setting it feeds: Execute negates it into UpdateRequired, so
    /// leaving it out means the update is required.
    /// </summary>
    private readonly Option<bool> _optionalUpdate = new("--optional-update")
    {
        Description = "Let players go on before the resource download has finished.",
    };

    private readonly Option<FileInfo?> _serverList = new("--server-list")
    {
        Description = "The server list to publish (default: keep the tree's, or write a sample).",
    };

    private readonly Option<FileInfo?> _appPackage = new("--app-package")
    {
        Description = "The application package at --app-url: its size and SHA-256 go into version.txt, and the client installs only that file.",
    };

    private readonly Option<bool> _rollback = new("--rollback")
    {
        Description = "Announce a resource version lower than the tree's latest on purpose; clients go back to it.",
    };

    private readonly Option<DirectoryInfo?> _keyFolder = new("--key-folder")
    {
        Description = $"The folder of the signing key, the same as the code images' (default: {SigningKey.DefaultFolder}).",
    };

    /// <summary>
    /// Read only together with --client-config; Execute rejects one without the other. Each address
    /// needs its own --base-url.
    /// </summary>
    private readonly Option<string[]> _baseUrls = new("--base-url")
    {
        Description = "A content-server base URL for client.config's server lists (repeat for several servers).",
        AllowMultipleArgumentsPerToken = false,
    };

    private readonly Option<FileInfo?> _clientConfig = new("--client-config")
    {
        Description = "The client.config to write the enciphered server lists into (needs --base-url).",
    };

    /// <summary>
    /// Used only when server lists are written; when it is left out, Execute takes
    /// UrlListCipher.DefaultKey.
    /// </summary>
    private readonly Option<string?> _key = new("--key")
    {
        Description = "The key the server lists are enciphered with (default: the client's built-in key).",
    };

    private readonly RootCommand _command;

    /// <summary>
    /// Field initialisers run before this body, so the options already exist when they are
    /// registered. A new option must be added to the list below as well as declared, or the parser
    /// will not know it.
    /// </summary>
    private PublishCommand(TextWriter output, TextWriter error, bool terminal)
    {
        _platform.AcceptOnlyFromAmong([.. ContentTreeLayout.Platforms]);
        _command = new RootCommand("Publishes resource files as one resource version of a content-server tree.")
        {
            _resources, _out, _resourceVersion, _platform, _clientVersion, _appVersion, _appUrl, _forceUpdate,
            _jumpBrowser, _optionalUpdate, _serverList, _appPackage, _rollback, _keyFolder, _baseUrls, _clientConfig, _key,
        };
        // Each sub-command brings its own options and action and gets the same writers, so it does
        // not use the fields of this class.
        _command.Subcommands.Add(BundlesCommand.Create(output, error, terminal));
        _command.Subcommands.Add(CodeCommand.Create(output, error));
        _command.Subcommands.Add(GameCommand.Create(output, error, terminal));
        // Runs only when no sub-command is named. The number Execute returns becomes the result of
        // Invoke, and so the exit code.
        _command.SetAction(parsed => Execute(parsed, output, error, terminal));
    }

    /// <summary>
    /// The writers and the terminal flag are passed in, so the class does not touch the console
    /// itself. The flag decides whether progress is rewritten in place or printed as plain lines.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool terminal)
    {
        var result = new PublishCommand(output, error, terminal)._command.Parse(args);
        // Handled before Invoke so that errors get this tool's own format and the Usage code. All
        // of them are listed, so a user can correct several at once.
        if (result.Errors.Count > 0)
        {
            foreach (var problem in result.Errors)
            {
                // Puts a message of several lines on one: "a\r\n\n  b" splits at the line feeds,
                // is trimmed, loses its empty piece and becomes "a b".
                var oneLine = string.Join(' ', problem.Message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
                error.WriteLine($"publish: {oneLine}");
            }
            error.WriteLine("publish: see --help");
            return Usage;
        }
        // The configuration sends the library's own text, such as the --help page, to the same
        // writers as the rest.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private int Execute(ParseResult parsed, TextWriter output, TextWriter error, bool terminal)
    {
        var baseUrls = parsed.GetValue(_baseUrls) ?? [];
        var clientConfig = parsed.GetValue(_clientConfig);
        // Both sides are true-or-false tests, so they differ when just one option was given. Two
        // addresses and no config gives true against false and is refused; both or neither passes.
        // The check stands before the publish so that a wrong call leaves the tree unchanged.
        if (baseUrls.Length > 0 != clientConfig is not null)
        {
            error.WriteLine("publish: --base-url and --client-config go together");
            return Usage;
        }
        // Options that may be absent use ?.FullName and so stay null, which leaves their defaults
        // to the publisher; only the key folder gets its fallback here.
        var options = new TreePublishOptions
        {
            ResourceFolder = parsed.GetRequiredValue(_resources).FullName,
            OutputFolder = parsed.GetRequiredValue(_out).FullName,
            ResourceVersion = parsed.GetValue(_resourceVersion),
            Platform = parsed.GetRequiredValue(_platform),
            ClientVersion = parsed.GetRequiredValue(_clientVersion),
            AppVersion = parsed.GetValue(_appVersion),
            AppUrl = parsed.GetRequiredValue(_appUrl),
            ForceUpdate = parsed.GetValue(_forceUpdate),
            JumpBrowser = parsed.GetValue(_jumpBrowser),
            UpdateRequired = !parsed.GetValue(_optionalUpdate),
            ServerListFile = parsed.GetValue(_serverList)?.FullName,
            AppPackageFile = parsed.GetValue(_appPackage)?.FullName,
            Rollback = parsed.GetValue(_rollback),
            KeyFolder = parsed.GetValue(_keyFolder)?.FullName ?? SigningKey.DefaultFolder,
        };

        var progress = new ProgressPrinter(output, terminal);
        try
        {
            var result = TreePublisher.Publish(options, progress);
            // Ends the rewritten line before the summary; without a terminal it does nothing.
            progress.Finish();
            output.WriteLine(
                $"published resource version {options.ResourceVersion} for {options.Platform} {options.ClientVersion}: " +
                $"{result.Items.Count} files, {result.AddedFiles.Count} new, in {options.OutputFolder}");
            // Comes after the publish, so a failed one does not change client.config. The earlier
            // check guarantees at least one base URL here.
            if (clientConfig is not null)
            {
                ClientConfigWriter.Write(clientConfig.FullName, baseUrls, parsed.GetValue(_key) ?? UrlListCipher.DefaultKey);
                output.WriteLine($"wrote the server lists into {clientConfig.FullName}");
            }
            return Ok;
        }
        catch (PublishException problem)
        {
            // This also covers a PublishException from the client.config step, when the progress
            // line is already closed and Finish has no effect.
            progress.Finish();
            error.WriteLine($"publish: error: {problem.Message}");
            return Failed;
        }
    }
}
