using System.Text;
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Tests.Scenes;

/// <summary>Loading documents in a test player and reading what it logged.</summary>
internal static class SceneRun
{
    /// <summary>Loads a document from memory and runs the frame that applies it.</summary>
    public static SceneLoadOperation Load(Player player, string document, string name = "Test.json",
        SceneLoadMode mode = SceneLoadMode.Single, ISceneAssetSource? assets = null) =>
        Finish(player, player.Scenes.LoadAsync(Encoding.UTF8.GetBytes(document), name, assets, mode));

    /// <summary>
    /// Waits for the worker to read the document, then runs the one frame that must apply it. Waiting on the
    /// worker rather than running frames keeps tests independent of how long a read takes.
    /// </summary>
    public static SceneLoadOperation Finish(Player player, SceneLoadOperation operation)
    {
        WaitUntilRead(operation);
        Assert.False(operation.IsDone);
        player.RunFrame();
        Assert.True(operation.IsDone);
        return operation;
    }

    public static void WaitUntilRead(SceneLoadOperation operation) =>
        Assert.True(SpinWait.SpinUntil(() => operation.Reading.IsCompleted, TimeSpan.FromMinutes(1)), "the document was never read");

    /// <summary>Collects the text of every log message of the given kind from now on.</summary>
    public static List<string> Record(Player player, LogKind kind)
    {
        var messages = new List<string>();
        player.Log.MessageLogged += message =>
        {
            if (message.Kind == kind)
            {
                messages.Add(message.Message);
            }
        };
        return messages;
    }

    /// <summary>Journal entries without the frame they were noted at.</summary>
    public static List<string> WithoutFrames(IEnumerable<string> journal) => journal.Select(entry => entry[..entry.IndexOf('@')]).ToList();
}
