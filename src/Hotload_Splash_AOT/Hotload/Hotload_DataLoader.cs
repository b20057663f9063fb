using System.Collections;
using Orvik;

namespace Hotload_Splash_AOT;

/// <summary>
/// Loads the downloaded code: reads "Hotload/Hotload.config", registers the metadata images with the device's
/// hot-update runtime, then loads the code packages. Every image must carry a signature that verifies against
/// the public key of the packaged client.config. Reads run as routines on the manager host.
/// </summary>
public static partial class Hotload_DataLoader
{
    public const string Hotload_Folder = "Hotload";
    public const string Hotload_ConfigFile = "Hotload.config";
    public const string Hotload_DllExt = ".dll";
    public const string Hotload_DllBytesExt = ".dll.bytes";
    public const string Hotload_GameAssembly = "GameLogic";

    private const string ImagePathFormat = "{0}/{1}" + Hotload_DllBytesExt;

    /// <summary>Reads the configuration and hands it to <paramref name="callback"/>; a text of the wrong shape ends the read with its error.</summary>
    public static void LoadConfig(Action<Hotload_Config>? callback)
    {
        var path = Path.Join(Hotload_Folder, Hotload_ConfigFile);
        OrvikSingletonManagers.Instance.StartRoutine(FileUtils.LoadWWW_ByRelative(path, (string text) => callback?.Invoke(Hotload_ConfigReader.Read(text))));
    }

    private static string ImagePath(string name) => GeneralUtils.SafeFormat(ImagePathFormat, Hotload_Folder, name);

    private static void StartRead(IEnumerator read) => OrvikSingletonManagers.Instance.StartRoutine(read);

    // Starts every image's read, all before any completes; each verified image goes to onImage (name, file name,
    // bytes), each refused one to the line's Error.
    private static void StartSignedReads(IEnumerable<string> names, string line, Action<string, string, byte[]> onImage)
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
                problem => Log.HotloadSplash.Error(line + " load fail:({2})", name, fileName, problem)));
        }
    }
}
