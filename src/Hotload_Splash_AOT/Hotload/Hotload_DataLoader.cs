using System.Collections;
using System.Text.Json;
using Orvik;

namespace Hotload_Splash_AOT;

/// <summary>
/// Loads the downloaded code: reads "Hotload/Hotload.config", registers the metadata images with the device's
/// hot-update runtime, then loads the code packages. Every image must carry a signature that verifies against
/// the public key of the packaged client.config. Reads run as routines on the manager host. Every failure is
/// logged and, when the caller asked for it, handed to its failure callback once per call.
/// </summary>
public static partial class Hotload_DataLoader
{
    public const string Hotload_Folder = "Hotload";
    public const string Hotload_ConfigFile = "Hotload.config";
    public const string Hotload_DllExt = ".dll";
    public const string Hotload_DllBytesExt = ".dll.bytes";
    public const string Hotload_GameAssembly = "GameLogic";

    private const string ImagePathFormat = "{0}/{1}" + Hotload_DllBytesExt;

    /// <summary>
    /// Reads the configuration and hands it to <paramref name="callback"/>; a file that cannot be read or a text
    /// of the wrong shape goes to <paramref name="failed"/> instead.
    /// </summary>
    public static void LoadConfig(Action<Hotload_Config>? callback, Action<HotloadFailure>? failed = null)
    {
        var path = Path.Join(Hotload_Folder, Hotload_ConfigFile);
        StartRead(ReadConfig(path, callback, failed));
    }

    private static IEnumerator ReadConfig(string path, Action<Hotload_Config>? callback, Action<HotloadFailure>? failed)
    {
        string? text = null;
        var read = ResourceRead.Run(path, (string value) => text = value, problem => FailConfig(failed, path, problem));
        while (read.MoveNext())
        {
            yield return read.Current;
        }
        if (text is null)
        {
            yield break;
        }
        Hotload_Config config;
        try
        {
            config = Hotload_ConfigReader.Read(text);
        }
        catch (JsonException error)
        {
            FailConfig(failed, path, error.Message);
            yield break;
        }
        callback?.Invoke(config);
    }

    private static void FailConfig(Action<HotloadFailure>? failed, string fileName, string reason)
    {
        Log.HotloadSplash.Error("LoadConfig. fileName:({0}) load fail:({1})", fileName, reason);
        failed?.Invoke(new HotloadFailure(fileName, reason));
    }

    private static string ImagePath(string name) => GeneralUtils.SafeFormat(ImagePathFormat, Hotload_Folder, name);

    private static void StartRead(IEnumerator read) => OrvikSingletonManagers.Instance.StartRoutine(read);

    // Starts every image's read, all before any completes; each verified image goes to onImage (name, file name,
    // bytes), each refused or unreadable one to the line's Error and to refused (file name, reason).
    private static void StartSignedReads(IEnumerable<string> names, string line, Action<string, string, byte[]> onImage, Action<string, string> refused)
    {
        var verifier = ImageVerifier.FromPackagedConfig();
        foreach (var name in names)
        {
            var fileName = ImagePath(name);
            Log.HotloadSplash.Debug(line + " Start load data", name, fileName);
            StartRead(SignedImageRead.Run(
                fileName,
                verifier,
                image => onImage(name, fileName, image),
                problem =>
                {
                    Log.HotloadSplash.Error(line + " load fail:({2})", name, fileName, problem);
                    refused(fileName, problem);
                }));
        }
    }
}
